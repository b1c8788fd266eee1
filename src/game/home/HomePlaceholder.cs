using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// A plain home screen until the campaign map exists: the title, the emerald balance, and a way into a battle
/// once the battle scene is registered.
/// </summary>
public static class HomePlaceholder
{
    public static void Build(World world)
    {
        var camera = world.Create("Main Camera", new Vector3(0, 0, -10));
        camera.AddBehaviour(new Camera { OrthographicSize = 8, Background = new Color(0.08f, 0.16f, 0.28f) });

        var ui = new UiBuilder(world);
        var canvas = ui.Canvas();
        var panel = ui.Panel(canvas, "TitlePanel", new(0.5f, 0.4f), new(0.5f, 0.5f), Vector2.Zero, new(640, 300), new Color(0.05f, 0.08f, 0.14f, 0.85f));
        ui.Label(panel, "Title", "氷原戦記", 72, new Color(0.9f, 0.96f, 1f), size: new(600, 100), anchor: new(0.5f, 0.25f));
        var eme = world.Engine.Store.GetInt("eme", 0);
        ui.Label(panel, "EmeText", $"エメラルド {eme}", 28, new Color(0.5f, 1f, 0.7f), size: new(600, 40), anchor: new(0.5f, 0.6f));
        var message = ui.Label(panel, "Message", "", 22, Color.White, size: new(600, 40), anchor: new(0.5f, 0.85f));

        var scenes = world.Engine.Scenes;
        ui.Button(canvas, "BattleBt", "出撃", new(0.5f, 0.75f), new(0.5f, 0.5f), Vector2.Zero, new(240, 64), "StartBattle", () =>
        {
            if (!scenes.IsRegistered(HyogenGame.BattleScene))
            {
                message.Text = "バトルはまだ準備中です";
                return;
            }
            scenes.Load(HyogenGame.BattleScene);
        }, fontSize: 30);
        ui.Button(canvas, "QuitBt", "終了", new(1f, 0f), new(1f, 0f), new(-16, 16), new(140, 48), "Quit", world.Engine.App.Quit);
    }
}
