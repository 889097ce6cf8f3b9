/*
 * Fills the raffle's two popups, the prize list and the draw history, and formats a history record
 * as text. The owner calls Initialize on a popup to load and show it; closing either goes through
 * UIManager.Back. The prize list reads its pool from DrawCardSystem, using the poolId held by the
 * main page, while the history asks the server and passes each record through the static formatter
 * at the bottom.
 */
using System.Globalization;
using com.TolvoTech.Tolvo3D.Scripts.Core;
using com.TolvoTech.Tolvo3D.Scripts.Modules.Accessory;
using com.TolvoTech.Tolvo3D.Scripts.TolvoApi;
using com.TolvoTech.Tolvo3D.Scripts.UI;
using com.TolvoTech.Tolvo3D.Scripts.UI.Control;
using com.TolvoTech.Tolvo3D.Scripts.UI.Themes;
using SkiaSharp;

namespace com.TolvoTech.Tolvo3D.Scripts.Modules.DrawCard;

/// <summary>The prize list: the odds the server draws with, and one tile per card of the pool on show.</summary>
public sealed partial class RaffleDescriptionPageView : Component, IPageLayout
{
    public UIManager uiManager = null!;
    public RaffleMainPageView raffleMainPage = null!;

    protected override void Start()
    {
        outsideAreaButton.Pro().onClick += ClosePage;
        closeButton.Pro().onClick += ClosePage;
        switchTabBar.Changed += i => { if (i == 0) SwitchToProbabilityPage(); else SwitchToAwardPage(); };
    }

    /// <summary>Rebuilds the tiles from a fresh catalogue, then opens on the odds.</summary>
    public async Task Initialize()
    {
        await LoadProbabilityDetail();
        await LoadItemDetail();
        switchTabBar.SelectedIndex = 0;
        // Called directly, so the odds are on show whether or not setting the index raises
        // Changed.
        SwitchToProbabilityPage();
        // Comes after the loads, so the popup opens with its tiles in place; if a load throws, it
        // does not open.
        uiManager.PopupOver(this, ClosePage);
    }

    /// <summary>The odds are fixed text.</summary>
    public static Task LoadProbabilityDetail() => Task.CompletedTask;

    public async Task LoadItemDetail()
    {
        ClearTiles();
        await DrawCardSystem.Init();
        // The pool is looked up only after Init has finished, under the poolId the main page holds
        // at that moment. An unknown id throws, with the old tiles already cleared.
        if (!DrawCardSystem.cardPools.TryGetValue(raffleMainPage.poolId, out var pool))
            throw new KeyNotFoundException("no card pool " + raffleMainPage.poolId);
        foreach (var card in pool.allCards) AddTile(card);
    }

    public void SwitchToProbabilityPage()
    {
        awardPage.Disappear().Forget("[Raffle] tab fade failed");
        probabilityPage.Appear().Forget("[Raffle] tab fade failed");
    }

    public void SwitchToAwardPage()
    {
        probabilityPage.Disappear().Forget("[Raffle] tab fade failed");
        awardPage.Appear().Forget("[Raffle] tab fade failed");
    }

    public void ClosePage() => uiManager.Back();
}

/// <summary>The user's latest draws, newest as the server orders them, up to 100.</summary>
public sealed partial class RaffleStatisticianPageView : Component, IPageLayout
{
    public const int Limit = 100;

    public UIManager uiManager = null!;

    protected override void Start() => closeButton.Pro().onClick += OnClosePage;

    public async Task Initialize()
    {
        // Opens before the request, the reverse of the prize list, so the user sees the page while
        // the records are still on their way.
        uiManager.PopupOver(this, OnClosePage);
        await LoadData();
    }

    public void OnClosePage() => uiManager.Back();

    public async Task LoadData()
    {
        ClearRows();
        // A null answer counts as an empty history, which turns on the nonTip below.
        var records = await ApiClient.DrawCard.GetDrawCardRecord<DrawCardRecord>(0, Limit) ?? [];
        nonTip.SetActive(records.Count == 0);
        foreach (var record in records)
        {
            var (time, info) = AddRow();
            time.Text = RaffleDrawCardRecordUI.TimeText(record.time);
            info.Text = RaffleDrawCardRecordUI.GetInfo(record);
        }
    }
}

/// <summary>One line of the draw history: when, and what it gave in its rarity's colour.</summary>
public static class RaffleDrawCardRecordUI
{
    /// <summary>
    /// Read from the theme once, when this class is first initialised; N and R share one colour.
    /// </summary>
    public static readonly string nOrRColor = Hex(Theme.RarityR), srColor = Hex(Theme.RaritySR),
        ssrColor = Hex(Theme.RaritySSR), shardColor = Hex(Theme.Accent);

    /// <summary>
    /// Builds #RRGGBB with two digits a channel and drops alpha: 255, 128, 0 gives #FF8000.
    /// </summary>
    static string Hex(SKColor c) => string.Create(CultureInfo.InvariantCulture, $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}");

    /// <summary>The date over the time, on this device's clock.</summary>
    public static string TimeText(NodaTime.Instant time)
    {
        var local = DateTimeUtil.Local(time);
        // The invariant culture keeps "/" and ":" literal, as both are separators a culture may
        // replace.
        return local.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture) + "\n" + local.ToString("HH:mm", CultureInfo.InvariantCulture);
    }

    public static string GetInfo(DrawCardRecord record)
    {
        var shards = string.Format(CultureInfo.InvariantCulture, "<color={0}>碎星之尘</color>{1}个", shardColor, record.addShardNum);
        // Shards without a prize need no name or rarity. With neither, the next line throws.
        if (record.entity == null && record.addShardNum != 0) return shards;
        var name = DrawCardNames.Of(record.entity ?? throw new InvalidOperationException("A draw record holds neither a prize nor shards"));
        var colour = record.rarity switch
        {
            Rarity.N or Rarity.R => nOrRColor,
            Rarity.SR => srColor,
            Rarity.SSR => ssrColor,
            _ => throw new ArgumentOutOfRangeException(nameof(record), record.rarity, "no such rarity"),
        };
        var named = "<color=" + colour + ">" + name + "</color>";
        // Zero shards leaves the coloured name alone; with 20, the text says that the named item
        // was broken down and gave 20 shards.
        return record.addShardNum == 0 ? named : "分解物品" + named + "，获得" + shards;
    }
}
