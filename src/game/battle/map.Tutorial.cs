using System.Numerics;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

public sealed partial class map
{
    public const int TutorialDone = 7;
    public const int TutorialStartGold = 700;

    /// <summary>The hint of each tutorial step, 0..6.</summary>
    public static readonly IReadOnlyList<string> TutorialHints =
    [
        "このゲームはマップ上にユニットを出して敵の建物を制圧する事で勝利できます\nまずはソルジャーのボタンをタッチしてください",
        "味方の拠点から遠い場所は黒い影でユニットは出せません\n拠点付近の草むらをタッチしてソルジャーを出してみましょう",
        "左上に自軍のGoldが表示されています\nGoldがユニットのコスト以上の場合はユニットを出せます、コストは各ユニットのボタンに黄色い数字で表示されています\n右下の×をタッチしてください",
        "ユニットは一番近い敵か建物に自動で向かっていきます\nソルジャーとバーバリアンは畑も収穫しに行きます\n次に視界を広げていきます\nやぐら拠点をタッチしてください",
        "やぐら拠点を好きなところに建てましょう\n本戦では20秒後に完成します\n今は３秒で完成します",
        "やぐら拠点が完成するとその周囲にユニットを配置出来るようになります\n右下の×をタッチしてください",
        "上の収穫ＯＫボタンを押すと収穫ＮＧに切り替わるのでソルジャーを畑に行かせたくない時などにうまく活用してください\nそれでは画面を右にフリックして敵の拠点を確認出来たらソルジャーをたくさん出して制圧してみましょう",
    ];

    /// <summary>Rewritten every frame, so another notice shows over the hint for one frame at most.</summary>
    private void TutorialDisplay()
    {
        if (chuto is < 0 or >= TutorialDone)
        {
            return;
        }
        if (chuto == 0)
        {
            Bgold = TutorialStartGold;
        }
        // Shown from the start; hidden while a dialog covers the screen, so shown again after it.
        Hud.YubiMark.SetActive(true);
        Hud.cauntionText.Enabled = true;
        Hud.cauntionText.Color = Color.White;
        Hud.cauntionText.Text = TutorialHints[chuto];
        var finger = Hud.YubiMark.Require<UiRect>();
        var (target, below) = TutorialFingerPlace(chuto);
        finger.Offset = target;
        // The tip touches the control's edge from outside, so the finger never hides what it points at.
        finger.Pivot = below ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        // The picture points up; from above a control it is turned to point down.
        Hud.YubiMark.Require<UiImage>().FlipVertical = !below;
    }

    /// <summary>A dialog over the screen hides the tutorial's hint and finger; the next hint display shows them.</summary>
    private void HideTutorialGuide()
    {
        if (tow != TutorialTown || chuto is < 0 or >= TutorialDone)
        {
            return;
        }
        Hud.YubiMark.SetActive(false);
        Hud.cauntionText.Enabled = false;
    }

    /// <summary>
    /// Where the finger's tip goes, in the screen's layout units, and whether the finger hangs below that point: a
    /// control the hint names is touched at its edge (the top edge of one in the lower half, from above; the bottom
    /// edge of one in the upper half, from below); a tap on the field is shown at the middle of the field (the
    /// camera starts over the own castle).
    /// </summary>
    public (Vector2 Tip, bool Below) TutorialFingerPlace(int step)
    {
        UiRect? control = step switch
        {
            0 => Hud.ButtonOf(1).Object.GetBehaviour<UiRect>(),
            2 or 5 => Hud.exitBt.Object.GetBehaviour<UiRect>(),
            3 => Hud.ButtonOf(TowerSelection).Object.GetBehaviour<UiRect>(),
            6 => Hud.SyukakuBt.Object.GetBehaviour<UiRect>(),
            _ => null,
        };
        var canvas = Hud.Canvas.GetBehaviour<Canvas>();
        var screen = canvas?.Size ?? Canvas.Reference;
        if (control == null)
        {
            return (screen / 2, false);
        }
        var (min, size) = control.CanvasRect();
        var below = min.Y + size.Y / 2 < screen.Y / 2;
        return (new Vector2(min.X + size.X / 2, below ? min.Y + size.Y : min.Y), below);
    }
}
