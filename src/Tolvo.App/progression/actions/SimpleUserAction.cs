/*
 * Defines the simple actions that can be counted and a time-stamped record of one of them. Kind is
 * a closed set: its constructor is private, so its instances are the static ones it declares.
 * Triggers register with UserActionManager by kind and report kind.name to the backend.
 */
using com.TolvoTech.Tolvo3D.Scripts.Core;
using NodaTime;

namespace com.TolvoTech.Tolvo3D.Scripts.Progression;

/// <summary>One counted thing the user did, stamped when it was made.</summary>
public sealed class SimpleUserAction
{
    public readonly Kind kind;
    public readonly Instant timestamp;

    public SimpleUserAction(Kind kind)
    {
        this.kind = kind;
        timestamp = DateTimeUtil.now;
    }

    /// <summary>The kinds of action; the name is what the backend counts, so it never changes.</summary>
    public sealed class Kind : IEquatable<Kind>
    {
        public static readonly Kind ClickOre = new(0, "click-ore");
        public static readonly Kind ClickTolvo = new(1, "click-tolvo");
        public static readonly Kind ClickShip = new(2, "click-ship");
        public static readonly Kind Share = new(3, "share");
        public static readonly Kind Decorate = new(4, "decorate");
        public static readonly Kind DrawCard = new(5, "draw-card");
        public static readonly Kind AnswerBook = new(6, "answer-book");
        public static readonly Kind HabitCheckIn = new(7, "habit-check-in");
        public static readonly Kind DailyCheckIn = new(8, "daily-check-in");
        public static readonly Kind Level_1 = new(9, "level-1");

        /// <summary>
        /// Has to stay below the kinds: static fields are initialized in textual order, so above
        /// them it would collect nulls. A new kind must be added here by hand.
        /// </summary>
        public static readonly IReadOnlyList<Kind> All =
            [ClickOre, ClickTolvo, ClickShip, Share, Decorate, DrawCard, AnswerBook, HabitCheckIn, DailyCheckIn, Level_1];

        /// <summary>
        /// Equality and hash code rest on this number alone, so it must be unique: two kinds that
        /// both had 3 would be equal even if named differently.
        /// </summary>
        public readonly int value;
        public readonly string name;

        Kind(int value, string name)
        {
            this.value = value;
            this.name = name;
        }

        public bool Equals(Kind? other) => other is not null && other.value == value;
        public override bool Equals(object? obj) => obj is Kind k && Equals(k);
        public override int GetHashCode() => value;
        public override string ToString() => name;
        /// <summary>
        /// Null equals only null; a kind compared with null reaches Equals, which returns false.
        /// The test is "is null" because "a == null" would call this operator again without end.
        /// </summary>
        public static bool operator ==(Kind? a, Kind? b) => a is null ? b is null : a.Equals(b);
        public static bool operator !=(Kind? a, Kind? b) => !(a == b);
    }
}
