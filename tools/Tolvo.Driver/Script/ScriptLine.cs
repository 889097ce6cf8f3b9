using NodaTime;
using Tolvo.Engine.Input;

namespace Tolvo.Driver.Script;

/// <summary>What a line points at: a visible text, a node held in a field, or a point in virtual units (y up).</summary>
public abstract record Target;
public sealed record TextTarget(string Text) : Target { public override string ToString() => $"\"{Text}\""; }
public sealed record FieldTarget(string Field) : Target { public override string ToString() => $"#{Field}"; }
public sealed record PointTarget(float X, float Y) : Target { public override string ToString() => $"{X},{Y}"; }

public enum FaultKind { Down, Lost, Stall, Code }

/// <summary>One parsed line of a driver script. <see cref="Source"/> is the line as written, for failure reports.</summary>
public abstract record ScriptLine
{
    public string Source { get; init; } = "";
    public int Number { get; init; }
}

public sealed record ClockLine(Instant Now, DateTimeZone Zone) : ScriptLine;
public sealed record AccountLine(string Phone) : ScriptLine;
public sealed record LaunchLine : ScriptLine;
public sealed record QuitLine : ScriptLine;
public sealed record KillLine : ScriptLine;
public sealed record TapLine(Target Target) : ScriptLine;
public sealed record HoldLine(Target Target, TimeSpan Length) : ScriptLine;
public sealed record DragLine(Target Target, float Dx, float Dy) : ScriptLine;
public sealed record WheelLine(Target Target, int Notches) : ScriptLine;
public sealed record PressLine(Target Target) : ScriptLine;
public sealed record MoveLine(float Dx, float Dy) : ScriptLine;
public sealed record ReleaseLine : ScriptLine;
/// <summary>Types <see cref="Text"/>, or the latest SMS code when <see cref="Sms"/>.</summary>
public sealed record TypeLine(string Text, bool Sms) : ScriptLine;
public sealed record KeyLine(KeyCode Key) : ScriptLine;
public sealed record WaitLine(TimeSpan Length) : ScriptLine;
public sealed record JumpLine(TimeSpan Length) : ScriptLine;
public sealed record SeeLine(string Text) : ScriptLine;
public sealed record GoneLine(string Text) : ScriptLine;
public sealed record TextsLine : ScriptLine;
/// <summary>
/// A picture of the screen drawn whole; with <see cref="Window"/>, the window's own frame as the loop draws it (only
/// what changed since the last such frame drawn again over what the window kept), read back.
/// </summary>
public sealed record ShotLine(string File, bool Window = false) : ScriptLine;
/// <summary>
/// Collects all garbage, then tells the app's working set and managed heap in bytes, and the full collections the app made
/// on its own so far and the milliseconds that all its own collections paused it.
/// </summary>
public sealed record MemoryLine : ScriptLine;
/// <summary>Fails the next <see cref="Count"/> requests whose path starts with <see cref="Prefix"/>; null count means all.</summary>
public sealed record FaultLine(string Prefix, FaultKind Kind, int ErrorCode, int? Count) : ScriptLine;
public sealed record FaultClearLine : ScriptLine;
public sealed record ApiLine(string Method, string Path, string? Body) : ScriptLine;
