using Hyogen.Battle;
using Hyogen.Data;
using Hyogen.Platform;
using Hyogen.Platform.Hosting;
using Hyogen.Platform.Randomness;
using Hyogen.Platform.Store;

namespace Hyogen.Tests.Battle;

/// <summary>A battle scene on a headless host with a save store prepared by the test.</summary>
internal sealed class BattleHarness
{
    public BattleHarness(int town, Action<ISaveStore>? prepare = null, bool online = false, int onlinePlayer = 1, IRandom? random = null)
    {
        Store = new MemorySaveStore();
        Store.SetInt(SaveKeys.Online, online ? 1 : 0);
        Store.SetInt(SaveKeys.City, online ? 100 : town);
        Store.SetInt(SaveKeys.OnlinePlayer, onlinePlayer);
        prepare?.Invoke(Store);
        Engine = HyogenGame.CreateEngine(new EngineOptions { Store = Store, RandomForScene = _ => random ?? new SeededRandom(7) });
        Engine.Scenes.LoadNow(HyogenGame.BattleScene);
        Host = new HeadlessHost(Engine);
        Host.Frame();
    }

    public MemorySaveStore Store { get; }
    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public map Map => Engine.World.Find("Main Camera")!.Require<map>();
    public BattleHud Hud => Map.Hud;

    /// <summary>Runs past the layout scan.</summary>
    public BattleHarness Scanned()
    {
        Host.RunGameSeconds(0.2f);
        return this;
    }

    /// <summary>Taps the button once it takes presses, as a person who has seen it appear.</summary>
    public void Click(Hyogen.Platform.Ui.UiButton button)
    {
        Host.RunUntil(() => button.AcceptsPress, 120);
        Host.TapUi(button.Object.Require<Hyogen.Platform.Ui.UiRect>());
    }
}
