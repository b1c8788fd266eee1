/*
 * Wins the tutorial town for the first time through ResultBattle and checks that the finger then
 * stands under the return button.
 */
using Hyogen.Battle;
using Hyogen.Platform.Ui;

namespace Hyogen.Tests.Battle;

public sealed class TutorialReturnFingerTests
{
    [Fact]
    public void After_the_first_tutorial_win_the_finger_points_at_the_way_home()
    {
        var b = new ResultBattle(map.TutorialTown).Win();
        // The finger is read after a frame has run, which lets the guide move it.
        b.Battle.Host.Frame();

        var finger = b.Hud.YubiMark;
        Assert.True(finger.ActiveInHierarchy);
        // Unflipped is the image used below a control.
        Assert.False(finger.Require<UiImage>().FlipVertical);
        var (fMin, fSize) = finger.Require<UiRect>().ScreenRect();
        var (rMin, rSize) = b.Hud.ReturnBt.Object.Require<UiRect>().ScreenRect();
        Assert.True(b.Hud.ReturnBt.Object.ActiveInHierarchy);
        // Centred under the button, its tip touching the button's lower edge.
        Assert.Equal(rMin.X + rSize.X / 2, fMin.X + fSize.X / 2, 1);
        Assert.Equal(rMin.Y + rSize.Y, fMin.Y, 1);
    }
}
