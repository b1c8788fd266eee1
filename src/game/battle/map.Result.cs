using System.Globalization;
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Store;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const string ConqueredText = "この町を制圧しました！\n";
    public const string OpponentLeftWinText = "対戦相手が退室しました！\n";
    public const string GainedText = "を獲得！\n※画面遷移後に広告が出ます";
    public const string TutorialAgainText = "この町を制圧しました！\nチュートリアルのため戦利品は出ません";
    public const string DefeatText = "味方拠点がすべて制圧されました\nホームに戻ります\n※画面遷移後に広告が出ます";
    public const string OnlineDefeatText = "味方拠点をすべて制圧されました\nエメラルドを10個獲得！\nホームに戻ります\n※画面遷移後に広告が出ます";
    public const string OpponentLeftText = "対戦相手が退室しました\nホームに戻ります\n※画面遷移後に広告が出ます";
    public const string EmeraldGain = "エメラルド";
    public const string ExperienceGain = "EXP";
    public const string GoldIncomeGain = "Gold増加量+";
    public const string GoldCapGain = "最大Gold+";

    public const int OnlineDefeatReward = 10;
    public const int FullInventoryOnlineEmeralds = 30;
    public const int DailyUnitPriceAfterVictory = 10;
    public const int AdsPriceAfterRepeat = 10;
    public const int AdsPriceBase = 20;
    public const int AdsPriceSpread = 10;
    public const int LaterLootItems = 15;
    public const int OnlineLootItems = 8;
    public const float PlacementReopenSeconds = 0.05f;

    /// <summary>The field's last column and row; the object layer is counted over this whole grid.</summary>
    public const int LastColumn = 24;
    public const int LastRow = 21;

    /// <summary>Set once the opponent has left an online battle.</summary>
    public bool OnlinePlayerDisconnect;

    /// <summary>The battle is over: the dialog shows its result and offers only the way home.</summary>
    public bool ResultShown => GamenLockBool && Hud.ReturnBt.Object.ActiveSelf && !Hud.CancelBt.Object.ActiveSelf;

    /// <summary>A victory's reward has been shown in the dialog.</summary>
    private bool rewardShown;

    /// <summary>
    /// The result check, run after every change of side of a building and when the opponent leaves: counts both
    /// sides' castles, houses and pubs and, when one side has none left, grants and shows the outcome. It keeps no
    /// state, so every call decides again.
    /// </summary>
    public void Lose()
    {
        if (Objmap == null)
        {
            return;
        }
        var store = Engine.Store;

        // The change of side has moved the placement areas.
        if (OnlneMode && HaitiBool)
        {
            HaitiBool = false;
            // The fresh shadow cells follow the selection themselves, the ninja's included.
            if (ChangeUnit != UnitCatalogue.LightningChangeUnit)
            {
                Invoke(sak, PlacementReopenSeconds);
            }
        }

        CountBases();
        if (OnlneMode && OnlinePlayerDisconnect)
        {
            if (OnleneMaster)
            {
                E = 0;
            }
            else
            {
                P = 0;
            }
        }

        // The joiner plays the enemy side.
        var joiner = OnlneMode && !OnleneMaster;
        var own = joiner ? E : P;
        var opponent = joiner ? P : E;
        if (opponent == 0)
        {
            if (!Victory(store))
            {
                return;
            }
            if (own == 0)
            {
                Defeat(store);
            }
        }
        else if (own == 0)
        {
            Defeat(store);
        }
    }

    /// <summary>The opponent has left the room: after the first minute this is a win, before it just the way home.</summary>
    public void OpponentLeft()
    {
        GamenLockBool = true;
        Hud.InfoGamen.SetActive(true);
        OnlinePlayerDisconnect = true;
        if (LeftAfterTheMinute)
        {
            Lose();
        }
        else
        {
            Hud.InfoPicture.Object.SetActive(false);
            SetPanelText(OpponentLeftText, picture: false, besideButtons: true);
        }
        ShowOnlyReturn();
    }

    /// <summary>Castles, houses and pubs of each side on the object layer into <see cref="E"/> and <see cref="P"/>.</summary>
    public void CountBases()
    {
        E = 0;
        P = 0;
        if (Objmap == null)
        {
            return;
        }
        for (var x = 0; x <= LastColumn; x++)
        {
            for (var y = 0; y <= LastRow; y++)
            {
                var tile = Objmap.GetTile(x, y);
                if (tile == null)
                {
                    continue;
                }
                if (tile == Tiles.Tie || tile == Tiles.Tpub || tile == Tiles.Esiro)
                {
                    E++;
                }
                else if (tile == Tiles.Pie || tile == Tiles.Ppub || tile == Tiles.Psiro)
                {
                    P++;
                }
            }
        }
    }

    /// <summary>Grants and shows a victory; false when nothing more may happen in this check.</summary>
    private bool Victory(ISaveStore store)
    {
        if (!OnlneMode)
        {
            HaitiBool = true;
        }
        var emeralds = store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        tow = store.GetInt(SaveKeys.City, SaveDefaults.City);
        var row = OnlneMode ? null : RewardTable.Find(tow);
        if (!OnlneMode && row == null)
        {
            // No campaign town is being fought, so there is nothing to count or grant.
            Engine.Log.Warn($"battle: no reward for town {tow}");
            return false;
        }
        var first = false;
        if (row != null)
        {
            var count = store.GetInt(row.Key, SaveDefaults.ConquestCount) + 1;
            store.SetInt(row.Key, count);
            TownLv = row.Strength;
            first = count == 1;
        }

        if (tow == TutorialTown && row != null)
        {
            if (!first)
            {
                infogamen();
                Lare.Play();
                ShowResult(TutorialAgainText);
                return false;
            }
            ShowFingerOnReturn();
            store.SetInt(SaveKeys.GameStart, 1);
        }

        var gain = Grant(store, row, first, emeralds);
        infogamen();
        rewardShown = true;
        ShowResult((OnlneMode && OnlinePlayerDisconnect ? OpponentLeftWinText : ConqueredText) + gain + GainedText);

        store.SetInt(SaveKeys.DailyUnitPrice, DailyUnitPriceAfterVictory);
        var repeat = row != null && !first;
        store.SetInt(SaveKeys.AdsPrice, repeat ? AdsPriceAfterRepeat : AdsPriceBase + World.Random.Range(0, AdsPriceSpread));
        return true;
    }

    /// <summary>Writes the reward into the save store and returns what the result text names as gained.</summary>
    private string Grant(ISaveStore store, TownReward? row, bool first, int emeralds)
    {
        var random = World.Random;
        RewardKind kind;
        var amount = 0;
        if (first)
        {
            kind = row!.Kind;
            amount = row.Value;
        }
        else if (row != null)
        {
            kind = (RewardKind)random.Range(0, 4);
            var g = random.Range(0, 100);
            amount = (int)((float)((TownLv + 1) * g) * 0.1f);
        }
        else
        {
            kind = random.Range(0, 10) < 5 ? RewardKind.Weapon : RewardKind.Armour;
        }

        ChangeUnit = UnitCatalogue.NoSelection;
        switch (kind)
        {
            case RewardKind.Emeralds:
                store.SetInt(SaveKeys.Emeralds, emeralds + amount);
                Lare.Play();
                return EmeraldGain + Number(amount);
            case RewardKind.Weapon:
                return GrantItem(store, ItemFamily.Weapon, row, first, emeralds);
            case RewardKind.Armour:
                return GrantItem(store, ItemFamily.Armour, row, first, emeralds);
            case RewardKind.Experience:
                var target = RewardTable.Target(first ? row!.Value : random.Range(0, RewardTable.ExperienceTargets.Count));
                var points = first ? row!.Points : TownLv * 2 + 2;
                store.SetInt(target.Key, store.GetInt(target.Key, 0) + points);
                ChangeUnit = target.Selection;
                Lare.Play();
                return target.Name + Number(points) + ExperienceGain;
            case RewardKind.GoldIncome:
                store.SetInt(SaveKeys.AddGold, store.GetInt(SaveKeys.AddGold, SaveDefaults.AddGold) + amount);
                Lare.Play();
                return GoldIncomeGain + Number(amount);
            case RewardKind.GoldCap:
                store.SetInt(SaveKeys.MaxGold, store.GetInt(SaveKeys.MaxGold, SaveDefaults.MaxGold) + amount);
                Lare.Play();
                return GoldCapGain + Number(amount);
            default:
                throw new InvalidOperationException($"no reward of kind {kind}");
        }
    }

    private string GrantItem(ISaveStore store, ItemFamily family, TownReward? row, bool first, int emeralds)
    {
        int item;
        if (first)
        {
            item = row!.Value;
            Lare.Play();
        }
        else if (row != null)
        {
            Lare.Play();
            item = ItemCatalogue.FirstNumber(ItemTier.Normal) + World.Random.Range(0, LaterLootItems);
        }
        else
        {
            // Every online item is rare, whatever odds the online button's texts quote.
            Hud.InfoText.Color = ItemCatalogue.RareColour;
            Lare.Play();
            item = ItemCatalogue.FirstNumber(ItemTier.Rare) + World.Random.Range(0, OnlineLootItems);
        }
        if (Inventory.TryAdd(store, family, item, out _))
        {
            return ItemName(family, item);
        }
        // A full inventory turns the item into emeralds rather than losing it.
        Lare.Play();
        var amount = OnlneMode ? FullInventoryOnlineEmeralds : (int)((float)(item * (TownLv + 1)) * 0.1f);
        store.SetInt(SaveKeys.Emeralds, emeralds + amount);
        return EmeraldGain + Number(amount);
    }

    private void Defeat(ISaveStore store)
    {
        string text;
        if (OnlneMode)
        {
            store.SetInt(SaveKeys.Emeralds, store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds) + OnlineDefeatReward);
            text = OnlineDefeatText;
            Lare.Play();
        }
        else
        {
            text = DefeatText;
        }
        // The picture of a reward won stays beside the defeat's text; a unit's picture from its panel goes.
        if (!rewardShown)
        {
            Hud.InfoPicture.Object.SetActive(false);
        }
        ShowResult(text);
    }

    /// <summary>The dialog as the end of the battle: locked, with only the way home.</summary>
    private void ShowResult(string text)
    {
        GamenLockBool = true;
        Hud.InfoGamen.SetActive(true);
        SetPanelText(text, Hud.InfoPicture.Object.ActiveSelf, besideButtons: true);
        ShowOnlyReturn();
    }

    private void ShowOnlyReturn()
    {
        // The battle is over: a hint or notice of it (通信が不安定です on a dead connection) would only show through,
        // and the placement's × beside the dialog would answer nothing.
        Hud.cauntionText.Enabled = false;
        Hud.exitBt.Object.SetActive(false);
        InfoExitBt.Object.SetActive(false);
        Hud.ExitBt.Object.SetActive(false);
        Hud.CancelBt.Object.SetActive(false);
        Hud.PlaceReturn(besideCancel: false);
        Hud.ReturnBt.Object.SetActive(true);
    }

    /// <summary>After the tutorial battle the finger points at the way home, where the home tutorial goes on.</summary>
    private void ShowFingerOnReturn()
    {
        Hud.PlaceReturn(besideCancel: false);
        var target = Hud.ReturnBt.Object.Require<UiRect>();
        var finger = Hud.YubiMark.Require<UiRect>();
        finger.Anchor = target.Anchor;
        finger.Pivot = new Vector2(0.5f, 0f);
        Hud.YubiMark.Require<UiImage>().FlipVertical = false;
        finger.Offset = target.Offset + new Vector2((0.5f - target.Pivot.X) * target.Size.X, (1f - target.Pivot.Y) * target.Size.Y);
        Hud.YubiMark.SetActive(true);
    }
}
