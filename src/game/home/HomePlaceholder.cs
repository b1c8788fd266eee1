/*
 * Builds the scene once from the save store, then leaves the rest to button handlers. The local
 * `chosen` is captured by the arrow and battle handlers, so they all work on one selection. The
 * arrows change it and redraw the label through `Show`, and nothing is saved until the battle
 * button writes the town and loads the battle scene.
 */
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// A plain home screen until the campaign map exists: the title, the emerald balance, a town to choose and the way
/// into its battle, handed over through the save store as the campaign map will do it.
/// </summary>
public static class HomePlaceholder
{
    public static void Build(World world)
    {
        var store = world.Engine.Store;
        var camera = world.Create("Main Camera", new Vector3(0, 0, -10));
        camera.AddBehaviour(new Camera { OrthographicSize = 8, Background = new Color(0.08f, 0.16f, 0.28f) });

        var ui = new UiBuilder(world);
        var canvas = ui.Canvas();
        var panel = ui.Panel(canvas, "TitlePanel", new(0.5f, 0.4f), new(0.5f, 0.5f), Vector2.Zero, new(640, 360), new Color(0.05f, 0.08f, 0.14f, 0.85f));
        ui.Label(panel, "Title", "氷原戦記", 72, new Color(0.9f, 0.96f, 1f), size: new(600, 100), anchor: new(0.5f, 0.18f));
        var eme = store.GetInt(SaveKeys.Emeralds, SaveDefaults.Emeralds);
        ui.Label(panel, "EmeText", $"エメラルド {eme}", 28, new Color(0.5f, 1f, 0.7f), size: new(600, 40), anchor: new(0.5f, 0.42f));
        var townLabel = ui.Label(panel, "TownText", "", 30, Color.White, size: new(420, 48), anchor: new(0.5f, 0.7f));

        // The tutorial town first, as a new player's first battle.
        var start = store.GetInt(SaveKeys.TutorialTown, SaveDefaults.ConquestCount) == 0 ? CityCatalogue.TutorialTownNumber : 1;
        // The starting town counts only when no town is saved. The clamp also covers a saved
        // number outside 1..TownCount, so `Show` and `Step` begin in range.
        var chosen = Math.Clamp(store.GetInt(SaveKeys.City, start), 1, CityCatalogue.TownCount);
        void Show()
        {
            var town = CityCatalogue.Get(chosen);
            // Read again on each redraw, because the conquest count is stored per town under its
            // own key.
            var done = store.GetInt(town.Key, SaveDefaults.ConquestCount) > 0 ? "  制圧済" : "";
            townLabel.Text = $"{town.Number}. {town.Name}  {town.StarsText}{done}";
        }
        Show();
        void Step(int by)
        {
            // Shifts to zero-based, wraps and shifts back. Adding TownCount keeps the remainder
            // from going negative: from town 1, a step of -1 gives TownCount - 1, hence the last
            // town.
            chosen = (chosen - 1 + by + CityCatalogue.TownCount) % CityCatalogue.TownCount + 1;
            Show();
        }
        ui.Button(panel, "PrevTown", "◀", new(0.5f, 0.7f), new(0.5f, 0.5f), new(-260, 0), new(56, 48), "PrevTown", () => Step(-1));
        ui.Button(panel, "NextTown", "▶", new(0.5f, 0.7f), new(0.5f, 0.5f), new(260, 0), new(56, 48), "NextTown", () => Step(1));

        var scenes = world.Engine.Scenes;
        ui.Button(canvas, "BattleBt", "出撃", new(0.5f, 0.8f), new(0.5f, 0.5f), Vector2.Zero, new(240, 64), "StartBattle", () =>
        {
            // Both values must be stored before the load, since the store carries the choice into
            // the battle.
            store.SetInt(SaveKeys.Online, 0);
            store.SetInt(SaveKeys.City, chosen);
            scenes.Load(HyogenGame.BattleScene);
        }, fontSize: 30);
        ui.Button(canvas, "QuitBt", "終了", new(1f, 0f), new(1f, 0f), new(-16, 16), new(140, 48), "Quit", world.Engine.App.Quit);
    }
}
