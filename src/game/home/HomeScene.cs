using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Audio;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;
using Hyogen.Services;

namespace Hyogen.Home;

/// <summary>Builds the home scene "home": the map picture, the camera with its controller and every screen.</summary>
public static class HomeScene
{
    public static void Build(World world)
    {
        var map = CampaignMap.Load(GameContent.Root);
        CampaignMapPicture.Create(world, map);

        var camera = world.Create("Main Camera", new Vector3(0, 0, StageSelect.CameraDepth));
        camera.AddBehaviour(new Camera { OrthographicSize = StageSelect.DefaultZoom, Background = CampaignMapPicture.OpenSea });
        AudioSource Sound(string clip) => camera.AddBehaviour(new AudioSource { Clip = clip, MixerParameter = "SE" });
        // The purchase controller and the matchmaking sit on the controller's object, as the start-up expects.
        var purchaser = camera.AddBehaviour(new Purchaser());
        var matchmaking = camera.AddBehaviour(new Launcher());
        var controller = camera.AddBehaviour(new StageSelect
        {
            Pi = Sound("click"),
            Sakebi = Sound("shout"),
            Lare = Sound("fanfare_win"),
            Lege = Sound("fanfare_legend"),
            Matchmaking = matchmaking,
            CampaignMap = map,
        });
        camera.AddBehaviour(new AudioSource { Clip = "music_home", Loop = true, PlayOnStart = true, Volume = 0.5f, MixerParameter = "BGM" });
        controller.BuildScreens(new UiBuilder(world));
        purchaser.g = controller.WaitBox;
        purchaser.Grants = controller;
    }
}
