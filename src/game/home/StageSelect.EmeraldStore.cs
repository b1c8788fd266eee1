using System.Numerics;

namespace Hyogen.Home;

/// <summary>The emerald store of the shop, so far its panel, the restore button and the waiting box.</summary>
public sealed partial class StageSelect
{
    private void BuildEmeraldStore(HomeLayout ui)
    {
        EmelardsGamen = ui.ScreenPanel("EmelardsGamen", "エメラルド");
        RestoreBt = Placeholder(EmelardsGamen, "RestoreBt");
        WaitBox = ui.Box("WaitBox", new Vector2(480, 200));
    }
}
