using System.Numerics;
using Hyogen.Platform.Networking;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>The online button: a search for an opponent through the matchmaking, and its cancel.</summary>
public sealed partial class StageSelect : INetworkCallbacks
{
    public const string OnlineButtonLabel = "オンライン\n対戦";
    public const string OnlineCancelLabel = "キャンセル";
    public const string OnlineOfflineText = "オンライン対戦を開始するには\nネットワークに繋げてください\nユニットのレベルは公平に設定されています\n\n勝利報酬・武器防具のドロップ\n※通常戦闘よりドロップ率が高い\nノーマル58％レア36%エピック4%レジェンド2%\n敗北してもエメラルドは10個貰えます";
    public const string OnlineWeaponsFullText = "武器がいっぱいです\nこのまま攻めると武器報酬が\nエメラルド30個に変換されます\nそれでも攻めますか？";
    public const string OnlineArmourFullText = "防具がいっぱいです\nこのまま攻めると防具報酬が\nエメラルド30個に変換されます\nそれでも攻めますか？";
    public const string OnlineSearchText = "オンライン対戦の相手を探しています\n戦闘をしない限りお店や装備画面へ行っても\n相手を検索し続けます\nユニットのレベルは公平に設定されています\n勝利報酬・武器防具のドロップ\n※通常戦闘よりドロップ率が高い\nノーマル58％レア36%エピック4%レジェンド2%\n敗北してもエメラルドは10個貰えます";
    public const string OnlineBackgroundNote = "\n※iOSの場合対戦中バックグラウンドに移行すると\n再度オンラインへ復帰出来ないので注意";
    public const string OnlineCancelledText = "攻める町を選び、戦闘開始ボタンを押すと\n戦いを開始します\n\n※フリック・ズームでマップを見渡せます";

    private UiText OnlineLabel => OnlineBt.FindChild("Text")!.Require<UiText>();

    private void BuildOnline(HomeLayout ui)
    {
        OnlineBt = ui.Button(ui.Canvas, "OnlineBt", OnlineButtonLabel, new Vector2(1, 1), new Vector2(-274, -12), new Vector2(150, HomeLayout.MenuBarHeight - 12), nameof(OnlineBtPush), OnlineBtPush, fontSize: 22);
    }

    /// <summary>The online button: start a search, or cancel the one running.</summary>
    public void OnlineBtPush()
    {
        Pi.Play();
        if (!Engine.App.InternetReachable)
        {
            SayOnMap(OnlineOfflineText);
            return;
        }
        if (OnlineSwitc)
        {
            CancelOnlineSearch();
            return;
        }
        we = Data.Inventory.bukiformat(Store);
        if (we == 0)
        {
            WarnBeforeOnline(OnlineWeaponsFullText);
            return;
        }
        we = Data.Inventory.bouguformat(Store);
        if (we == 0)
        {
            WarnBeforeOnline(OnlineArmourFullText);
            return;
        }
        StartOnlineSearch(withBackgroundNote: true);
    }

    private void WarnBeforeOnline(string warning)
    {
        CityInfo.SetActive(true);
        PlayOkBt.SetActive(true);
        PlayNgBt.SetActive(true);
        CityInfot.Text = warning;
        OnlineSwitc = true;
    }

    /// <summary>The search was asked while the last connection was still closing, so it has not really begun.</summary>
    private bool searchWaitsForClose;

    private void StartOnlineSearch(bool withBackgroundNote)
    {
        OnlineSwitc = true;
        Engine.Network.AddCallbackTarget(this);
        searchWaitsForClose = Engine.Network.IsConnected;
        Matchmaking.Connect();
        PointAt(OnlineBt);
        OnlineLabel.Text = OnlineCancelLabel;
        SayOnMap(withBackgroundNote ? OnlineSearchText + OnlineBackgroundNote : OnlineSearchText);
    }

    /// <summary>
    /// A search's connection ended without a cancel. If it was only the last connection closing, the search begins
    /// now; otherwise the server could not be reached or went, and the screen stops saying it is searching.
    /// </summary>
    void INetworkCallbacks.OnDisconnected(string reason)
    {
        if (!OnlineSwitc)
        {
            return;
        }
        if (searchWaitsForClose)
        {
            // After every other listener has heard of the close, so none of them ends the new connection.
            searchWaitsForClose = false;
            Invoke(() =>
            {
                if (OnlineSwitc)
                {
                    Matchmaking.Connect();
                }
            }, 0f);
            return;
        }
        Engine.Log.Info($"home: the online search ended ({reason})");
        OnlineSwitc = false;
        tapmark.SetActive(false);
        OnlineLabel.Text = OnlineButtonLabel;
        SayOnMap(OnlineOfflineText);
    }

    protected override void OnDestroyed() => Engine.Network.RemoveCallbackTarget(this);

    private void CancelOnlineSearch()
    {
        OnlineSwitc = false;
        Matchmaking.Disconnect();
        tapmark.SetActive(false);
        OnlineLabel.Text = OnlineButtonLabel;
        SayOnMap(OnlineCancelledText);
    }
}
