/*
 * Builds and plays the reveal of a single drawn card. Create assembles the element tree around a
 * fully transparent card, and Initialize then loads a result into it, face down. After that Appear
 * brings the card in, and ShowResult plays the sound, turns the card, reveals the shards badge and
 * holds for the rarity's effect before completing animCompleted. Disappear ends the card by
 * destroying its root. Initialize has to come before ShowResult, because each step reads the
 * shared cardData. PictureOf is static and also supplies pictures to the pool artwork and the
 * prize tiles.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Assets;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Effect;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using Tolvo.Engine.Assets;
using Tolvo.Engine.UI;
using static com.TolvoTech.Tolvo3D.Scripts.UI.Themes.Kit;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>
/// One card of a draw on the result panel: it enters face down, turns over with its rarity's sound, bursts into
/// sparks when rare, and shows the prize's name and the shards a duplicate gave.
/// </summary>
public sealed class RaffleCardItem : Component
{
    /// <summary>
    /// Flip splits this in two, so at 0.2 the card narrows for 0.1 s and widens for 0.1 s.
    /// </summary>
    public const float FlipSeconds = 0.2f;

    public DrawCardResult cardData = null!;
    public EffectInfo effectInfo = new();
    /// <summary>
    /// Initialize replaces this source, so take its Task after that call: ShowResult completes only
    /// the source held at that moment.
    /// </summary>
    public TaskCompletionSource animCompleted = new();
    /// <summary>
    /// Null until PlayEffect chooses one, and null again for a rarity without sparks, which is how
    /// ParticleEffectDisappear knows there is nothing to stop.
    /// </summary>
    public RaffleSparkles? currentParticleEffect;

    public Box root = null!;
    public RaffleCardFace face = null!;
    public Glyph itemIcon = null!;
    public Image itemPicture = null!;
    public Label itemNameText = null!, shardsText = null!;
    public Box shardsComponent = null!, itemNameBackgroundOutline = null!;
    public RaffleSparkles srParticle = null!, ssrParticle = null!;
    public Column frontContent = null!;

    /// <summary>A card of the given size in <paramref name="parent"/>, face down and not yet entered.</summary>
    public static RaffleCardItem Create(UIElement parent, float width, float height)
    {
        // Width alone picks between the two sets of sizes, and exactly 400 still counts as small:
        // its picture is 400 * 0.56 = 224 wide, while a card of 500 gets 500 * 0.6 = 300.
        var large = width > 400;
        var sr = new RaffleSparkles { colour = Theme.RaritySR, burst = large ? 30 : 12 };
        var ssr = new RaffleSparkles { colour = Theme.RaritySSR, burst = large ? 44 : 16 };
        var face = new RaffleCardFace();
        var icon = Glyph(Icon.Sofa, width * (large ? 0.42f : 0.3f), Theme.TextOnColour);
        icon.AlignSelf = Align.Center;
        var pictureSize = width * (large ? 0.6f : 0.56f);
        var picture = new Image { Name = "ItemPicture", Width = pictureSize, Height = pictureSize, AlignSelf = Align.Center, BlocksHits = false };
        var name = Text("", (large ? Style.Heading : new Tolvo.Engine.UI.Text.TextStyle(26, 34, Theme.Text, Bold: true)).WithColor(Theme.TextOnColour));
        name.Name = "ItemName";
        name.MaxLines = 2;
        name.TextAlign = Tolvo.Engine.UI.Text.TextAlign.Center;
        var nameBand = new Box(name) { Name = "NameBand", Corners = Corners.Pill, Padding = new Thickness(large ? 28 : 10, 4), AlignSelf = Align.Stretch };
        // Picture and glyph both sit in this column, but SetUI leaves only one of them active, so
        // they share one place above the name.
        var front = new Column(picture, icon, nameBand)
        {
            Name = "Front", Anchor = Anchors.Fill, IgnoreLayout = true, Justify = large ? Justify.Center : Justify.Start, CrossAlign = Align.Center,
            Gap = large ? Theme.Gap : 4, BlocksHits = false,
            // Clear of the shards badge on the bottom edge.
            Padding = large ? new Thickness(width * 0.08f) : new Thickness(6, 16, 6, 34),
        };
        var shards = Text("x0", (large ? Style.Label : Style.Caption.WithBold()).WithColor(Theme.TextOnColour));
        shards.Name = "Shards";
        var shardBadge = new Box(new Row(Glyph(Icon.Sparkles, large ? Theme.IconSizeSmall : 28, Theme.TextOnColour), shards) { Gap = 6, CrossAlign = Align.Center })
        {
            Name = "ShardBadge", Fill = Theme.Accent, Corners = Corners.Pill, Padding = new Thickness(large ? 22 : 10, 6),
            Anchor = Anchors.Bottom, IgnoreLayout = true, Translation = new System.Numerics.Vector2(0, large ? 36 : 22),
        };
        // Alpha 0 keeps the card unseen while it already takes its place in the parent; Appear
        // fades it to 1.
        var card = new Box(sr, ssr, face, front, shardBadge) { Name = "RaffleCard", Width = width, Height = height, Alpha = 0 };
        parent.Add(card);
        var item = card.AddComponent<RaffleCardItem>();
        item.root = card;
        item.face = face;
        item.itemIcon = icon;
        item.itemPicture = picture;
        item.itemNameText = name;
        item.itemNameBackgroundOutline = nameBand;
        item.shardsText = shards;
        item.shardsComponent = shardBadge;
        item.srParticle = sr;
        item.ssrParticle = ssr;
        item.frontContent = front;
        // Both bursts wait inactive, and PlayEffect activates just the one that fits the card's
        // rarity.
        sr.SetActive(false);
        ssr.SetActive(false);
        return item;
    }

    public void Initialize(DrawCardResult data)
    {
        cardData = data;
        Log.Info("Card: " + data.card.id);
        // A completion source can finish only once, so each result needs a new one. The option
        // keeps code awaiting the task from running inside ShowResult's TrySetResult call.
        animCompleted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A card without an effect gets an empty EffectInfo, so the field is not null afterwards.
        effectInfo = data.card.effect?.GetInfo() ?? new EffectInfo();
        SetUI();
    }

    /// <summary>
    /// Puts the card back to its face-down state whatever it showed before: the texts and colours
    /// are filled in now, but the front and the badge stay hidden until Flip and ShowResult
    /// activate them.
    /// </summary>
    public void SetUI()
    {
        var rarity = cardData.card.rarity;
        itemNameText.Text = DrawCardNames.Of(cardData.card);
        shardsText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", cardData.shards);
        var (main, deep, _) = RaffleCardFace.Look(rarity);
        // An alpha of 210 out of 255 leaves the band about 82% opaque, so the card's face shows
        // faintly through it. SSR takes its own deep colour here and every other rarity the
        // page's.
        itemNameBackgroundOutline.Fill = (rarity == Rarity.SSR ? deep : Theme.PageMiddle).WithAlpha(210);
        itemNameText.Color = rarity == Rarity.SSR ? Theme.RaritySSR : Theme.Text;
        itemNameBackgroundOutline.OutlineColor = main;
        itemNameBackgroundOutline.OutlineWidth = 3;
        face.rarity = rarity;
        face.front = false;
        itemIcon.Icon = IconOf(cardData.card);
        itemIcon.Colour = deep;
        // The prize's own picture; its kind's glyph stands in only when the package has none.
        var picture = PictureOf(cardData.card);
        itemPicture.Sprite = picture;
        itemPicture.SetActive(picture != null);
        itemIcon.SetActive(picture == null);
        frontContent.SetActive(false);
        shardsComponent.SetActive(false);
    }

    /// <summary>The picture of what the card unlocks: the accessory's, the furniture's, or the skin's (else its item's).</summary>
    public static Sprite? PictureOf(Card card)
    {
        // A null from the skin lookup falls through to the picture of the skin's item. An
        // ArgumentException from any lookup is logged and becomes null, so callers need only one
        // check for a missing picture; other exceptions reach the caller.
        try
        {
            return card.effect switch
            {
                UnlockAccessoryItemEffect a => AddressableSpriteGetter.GetAccessorySprite(a.accessoryItemId),
                UnlockPlaceableItemEffect p => AddressableSpriteGetter.GetFurnitureSprite(p.placementItemId),
                UnlockPlaceableItemSkinEffect k => AddressableSpriteGetter.GetFurnitureSprite(k.placementItemSkinId)
                    ?? AddressableSpriteGetter.GetFurnitureSprite(k.placementItemId),
                _ => null,
            };
        }
        catch (ArgumentException e)
        {
            Log.Warning("[Raffle] no picture for card " + card.id + ": " + e.Message);
            return null;
        }
    }

    /// <summary>The prize's kind as a glyph: furniture by its kind, accessories as a hat.</summary>
    static Icon IconOf(Card card) => card.effect switch
    {
        UnlockAccessoryItemEffect => Icon.Hat,
        UnlockPlaceableItemEffect p when p.placementItemId.StartsWith("bed", StringComparison.Ordinal) => Icon.Bed,
        UnlockPlaceableItemEffect p when p.placementItemId.StartsWith("light", StringComparison.Ordinal) || p.placementItemId.StartsWith("lamp", StringComparison.Ordinal) => Icon.Lamp,
        UnlockPlaceableItemEffect p when p.placementItemId.StartsWith("plant", StringComparison.Ordinal) => Icon.Plant,
        UnlockPlaceableItemSkinEffect => Icon.Palette,
        _ => Icon.Sofa,
    };

    /// <summary>Enters: grows into place and fades in.</summary>
    public void Appear()
    {
        // The start scale is set before the tweens so that growth runs from 0.6 to 1. Neither
        // tween is awaited: they run side by side for 0.25 s and the method returns at once.
        root.Scale = new System.Numerics.Vector2(0.6f);
        _ = root.FadeTo(1, 0.25f);
        _ = root.ScaleTo(1, 0.25f);
    }

    /// <summary>
    /// The steps run in sequence, so the time taken is the flip plus the rarity's hold: 0.2 + 0.25
    /// = 0.45 s for N or R, 1.2 s for SR and 1.45 s for SSR. animCompleted is set only after the
    /// hold.
    /// </summary>
    public async Task ShowResult()
    {
        PlayFlipAudio();
        await Flip();
        // With zero shards the badge stays hidden, as SetUI left it.
        if (cardData.shards > 0)
        {
            // Made transparent before it is activated, so the badge does not show at full strength
            // ahead of its fade.
            shardsComponent.Alpha = 0;
            shardsComponent.SetActive(true);
            _ = shardsComponent.FadeTo(1, 0.15f);
        }
        await PlayEffect();
        animCompleted.TrySetResult();
    }

    /// <summary>Turns the card edge-on, swaps to its front, and turns it back: <see cref="FlipSeconds"/> in all.</summary>
    async Task Flip()
    {
        var half = FlipSeconds / 2;
        // Only the width goes to 0, while the height swells to 1.06 to suggest depth. The face is
        // swapped at zero width, where the change cannot be seen. The tweens are not awaited, so
        // the delays of equal length keep the swap in step with them.
        _ = root.ScaleTo(new System.Numerics.Vector2(0, 1.06f), half);
        await Frame.Delay(half);
        face.front = true;
        frontContent.SetActive(true);
        _ = root.ScaleTo(1, half);
        await Frame.Delay(half);
    }

    void PlayFlipAudio()
    {
        // R and SR share one sound, and a rarity outside these four plays none.
        var sound = cardData.card.rarity switch
        {
            Rarity.N => "Audio/Sound/nraffle.mp3",
            Rarity.R or Rarity.SR => "Audio/Sound/srraffle.mp3",
            Rarity.SSR => "Audio/Sound/ssrraffle.mp3",
            _ => null,
        };
        if (sound != null) LulloSoundManager.PlaySound(sound);
    }

    /// <summary>The hold after the flip by rarity, in seconds; rare cards burst into sparks meanwhile.</summary>
    public static float EffectHold(Rarity rarity) => rarity switch
    {
        Rarity.N or Rarity.R => 0.25f,
        Rarity.SR => 1.0f,
        Rarity.SSR => 1.25f,
        _ => 0,
    };

    /// <summary>
    /// The wait comes from EffectHold and not from the burst itself, so changing the length of the
    /// sparks does not change when ShowResult finishes.
    /// </summary>
    async Task PlayEffect()
    {
        var rarity = cardData.card.rarity;
        currentParticleEffect = rarity switch { Rarity.SR => srParticle, Rarity.SSR => ssrParticle, _ => null };
        if (currentParticleEffect != null)
        {
            currentParticleEffect.SetActive(true);
            currentParticleEffect.Play();
        }
        await Frame.Delay(EffectHold(rarity));
    }

    /// <summary>
    /// The sparks are stopped first, then the card fades and shrinks together for 0.2 s. The delay
    /// must cover both tweens, since root is destroyed straight after it. This component sits on
    /// root, so the item cannot be shown again.
    /// </summary>
    public async Task Disappear()
    {
        ParticleEffectDisappear();
        _ = root.FadeTo(0, 0.2f);
        _ = root.ScaleTo(0.8f, 0.2f);
        await Frame.Delay(0.2f);
        root.Destroy();
    }

    /// <summary>The burst stops where it is and its sparks go at once; the light fades.</summary>
    public void ParticleEffectDisappear()
    {
        if (currentParticleEffect == null) return;
        currentParticleEffect.Pause();
        currentParticleEffect.Vanish();
    }
}
