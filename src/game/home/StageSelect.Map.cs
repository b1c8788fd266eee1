using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>The campaign map: town markers in their two areas, the info box, and the way into a battle.</summary>
public sealed partial class StageSelect
{
    public const string NoTownText = "まず攻める町をタップして選んでください。";
    public const string CancelOnlineFirstText = "オンライン対戦をキャンセルしてください";
    public const string WeaponsFullText = "武器がいっぱいです\nこのまま攻めると武器報酬が\nエメラルドに変換されます\nそれでも攻めますか？";
    public const string ArmourFullText = "防具がいっぱいです\nこのまま攻めると防具報酬が\nエメラルドに変換されます\nそれでも攻めますか？";
    public const string DeclinedText = "ユニットの装備からアイテムを捨ててから攻めましょう";

    /// <summary>Screen size of a town marker, in reference units.</summary>
    public const float MarkerSize = 22f;

    /// <summary>Height of the info box: it ends above the towns round Otaru and Sapporo at the default view.</summary>
    private const float InfoHeight = 310f;

    private readonly Dictionary<int, GameObject> markers = new();

    /// <summary>The marker of a town by its number; its object is named by the town's key.</summary>
    public GameObject Marker(int townNumber) => markers[townNumber];

    private void BuildMap(HomeLayout ui)
    {
        var camera = MainCamera;
        CityBt = World.Create("CityBt", parent: ui.MapCanvas);
        CityBt.AddBehaviour(new UiRect { Fill = true });
        Doutou = Group("Doutou");
        Dousei = Group("Dousei");
        foreach (var town in CityCatalogue.Towns)
        {
            var parent = town.Area switch
            {
                MapArea.Doutou => Doutou,
                MapArea.Dousei => Dousei,
                _ => CityBt,
            };
            markers[town.Number] = TownMarker(parent, town, camera);
        }
        // The names after all the markers, each group's own: drawn from one picture of glyphs, they go together.
        foreach (var town in CityCatalogue.Towns)
        {
            names[town.Number] = TownName(ui, markers[town.Number].Parent!, town, camera);
        }
        PlaceNames();

        // The army marker, above every town.
        player = World.Create("player", parent: CityBt);
        // The army stands just above the town it is at, so the town's own marker stays in sight.
        player.AddBehaviour(new UiRect { Size = new Vector2(40, 40), Pivot = new Vector2(0.5f, 1.2f) });
        player.AddBehaviour(new UiImage { Sprite = "heisi.p.walk.0", RaycastTarget = false, Rounding = 0 });
        player.Position = new Vector3(CampaignMap.TownPosition(CityCatalogue.TutorialTownNumber), 0);
        player.AddBehaviour(new UiWorldAnchor { Camera = camera });

        // The info box over the Sea of Japan at the top left, which the default view leaves free of towns; the two
        // answers to a warning sit in its foot.
        CityInfo = ui.Builder.Panel(ui.Canvas, "CityInfo", Vector2.Zero, Vector2.Zero, new Vector2(12, HomeLayout.ScreenTop), new Vector2(440, InfoHeight), HomeLayout.PanelColour);
        CityInfo.Require<UiImage>().Border = HomeLayout.BorderColour;
        CityInfot = ui.Text(CityInfo, "CityInfot", "", 20, Vector2.Zero, new Vector2(16, 12), new Vector2(380, InfoHeight - 80));
        ui.Button(CityInfo, "CityInfoExitBt", "×", new Vector2(1, 0), new Vector2(-6, 6), new Vector2(36, 36), nameof(PushCityInfoExitBt), PushCityInfoExitBt, fontSize: 26);
        var answers = HomeLayout.ScreenTop + InfoHeight - 64;
        PlayOkBt = ui.Button(ui.Canvas, "PlayOkBt", "はい", Vector2.Zero, new Vector2(28, answers), new Vector2(190, 52), nameof(playok), playok, HomeLayout.AttackColour, 26);
        PlayNgBt = ui.Button(ui.Canvas, "PlayNgBt", "いいえ", Vector2.Zero, new Vector2(246, answers), new Vector2(190, 52), nameof(playno), playno, fontSize: 26);
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);

        // Battle start, bottom right.
        startBt = ui.Button(ui.Canvas, "startBt", "戦闘開始", new Vector2(1, 1), new Vector2(-12, -12), new Vector2(250, HomeLayout.MenuBarHeight - 12), nameof(CityEntry), CityEntry, HomeLayout.AttackColour, 32);
    }

    /// <summary>
    /// Says something in the map's info box and opens the box if the map is the screen shown: a message written into
    /// a box the player had closed would say nothing. On another screen it waits there for the return to the map.
    /// </summary>
    private void SayOnMap(string text)
    {
        CityInfot.Text = text;
        if (MenuNo == 0)
        {
            CityInfo.SetActive(true);
        }
    }

    private GameObject Group(string name)
    {
        var group = World.Create(name, parent: CityBt);
        group.AddBehaviour(new UiRect { Fill = true });
        return group;
    }

    private GameObject TownMarker(GameObject parent, Town town, Camera camera)
    {
        var marker = World.Create(town.Key, parent: parent);
        marker.Position = new Vector3(CampaignMap.TownPosition(town.Number), 0);
        marker.AddBehaviour(new UiRect { Size = new Vector2(MarkerSize, MarkerSize) });
        // One picture for every pin, coloured by the marker's colour: the pins of a screen are drawn together.
        marker.AddBehaviour(new UiImage { Color = CityCatalogue.UnconqueredColour, Sprite = PinSprite, Rounding = 0 });
        marker.AddBehaviour(new UiButton()).Bind(town.TapHandler, () => TapCity(town));
        marker.AddBehaviour(new UiWorldAnchor { Camera = camera });
        return marker;
    }

    public const string PinSprite = "ui.pin";

    private readonly Dictionary<int, GameObject> names = new();

    /// <summary>A town's name, standing at the town beside its marker, in the marker's group.</summary>
    private GameObject TownName(HomeLayout ui, GameObject parent, Town town, Camera camera)
    {
        var place = World.Create(town.Key + "Place", parent: parent);
        place.Position = new Vector3(CampaignMap.TownPosition(town.Number), 0);
        place.AddBehaviour(new UiRect { Size = Vector2.Zero });
        place.AddBehaviour(new UiWorldAnchor { Camera = camera });
        var name = ui.Builder.Label(place, town.Key + "Name", town.Name, NameSize, Color.White, size: NameBox(town.Name));
        name.Outline = true;
        return place;
    }

    private const float NameSize = 17f;

    private static Vector2 NameBox(string name) => new(name.Length * NameSize + 6, NameSize + 5);

    /// <summary>
    /// Puts each town's name beside its marker where, at the default zoom, it covers no other marker and as little
    /// of the names placed before it as can be, nearer its own marker than any other: below, above, right, left or a
    /// corner. Zooming in only spreads them.
    /// </summary>
    private void PlaceNames()
    {
        var half = MarkerSize / 2;
        var centres = CityCatalogue.Towns.ToDictionary(t => t.Number, t => CampaignMap.TownPosition(t.Number) / MapPoint * new Vector2(1, -1));
        var taken = new List<(Vector2 Min, Vector2 Max)>();
        foreach (var c in centres.Values)
        {
            taken.Add((c - new Vector2(half), c + new Vector2(half)));
        }
        foreach (var town in CityCatalogue.Towns)
        {
            var box = NameBox(town.Name);
            var gap = half + 2;
            Vector2[] offsets =
            [
                new(0, gap + box.Y / 2), new(0, -gap - box.Y / 2), new(gap + box.X / 2, 0), new(-gap - box.X / 2, 0),
                new(gap + box.X / 2 - 6, gap + box.Y / 2 - 4), new(-gap - box.X / 2 + 6, gap + box.Y / 2 - 4),
                new(gap + box.X / 2 - 6, -gap - box.Y / 2 + 4), new(-gap - box.X / 2 + 6, -gap - box.Y / 2 + 4),
            ];
            var centre = centres[town.Number];
            var best = offsets[0];
            var bestCover = float.MaxValue;
            foreach (var offset in offsets)
            {
                var min = centre + offset - box / 2;
                var cover = 0f;
                foreach (var (a, b) in taken)
                {
                    var overlap = Vector2.Max(Vector2.Zero, Vector2.Min(b, min + box) - Vector2.Max(a, min));
                    cover += overlap.X * overlap.Y;
                }
                // A name nearer another town's marker than its own reads as that town's: worse than a little overlap.
                var own = offset.Length();
                if (centres.Any(c => c.Key != town.Number && Vector2.Distance(centre + offset, c.Value) < own))
                {
                    cover += box.X * box.Y / 2;
                }
                if (cover < bestCover - 0.01f)
                {
                    bestCover = cover;
                    best = offset;
                }
            }
            taken.Add((centre + best - box / 2, centre + best + box / 2));
            var rect = names[town.Number].Children[0].Require<UiRect>();
            rect.Anchor = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.Offset = best;
        }
    }

    private bool namesShown = true;

    private void ShowNames(bool shown)
    {
        if (shown == namesShown)
        {
            return;
        }
        namesShown = shown;
        foreach (var name in names.Values)
        {
            name.Children[0].Require<UiText>().Enabled = shown;
        }
    }

    /// <summary>Colours every marker by its town's conquest count: red until won, blue after.</summary>
    public void citycolorformat()
    {
        foreach (var (number, marker) in markers)
        {
            marker.Require<UiImage>().Color = CityCatalogue.MarkerColour(CityCounts[number]);
        }
    }

    /// <summary>Which areas are open, by the wins over the tutorial town and the pass.</summary>
    private void ApplyAreas()
    {
        var areas = CityCatalogue.Areas(CityCounts[CityCatalogue.TutorialTownNumber], CityCounts[CityCatalogue.WestGateTownNumber]);
        if (areas.PreselectTutorialTown)
        {
            CityNo = CityCatalogue.TutorialTownNumber;
        }
        Doutou.SetActive(areas.ShowDoutou);
        Dousei.SetActive(areas.ShowDousei);
    }

    /// <summary>A tap on a town's marker: the town becomes the current one and its info shows.</summary>
    public void TapCity(Town town)
    {
        TargetCity = markers[town.Number];
        Pi.Play();
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);
        CityNo = town.Number;
        CityInfo.SetActive(true);
        CityInfot.Text = town.InfoText(Store.GetInt(town.Key, SaveDefaults.ConquestCount));
    }

    /// <summary>The battle start button: checks, then the battle.</summary>
    public void CityEntry()
    {
        if (OnlineSwitc)
        {
            CityInfo.SetActive(true);
            PlayOkBt.SetActive(false);
            PlayNgBt.SetActive(false);
            CityInfot.Text = CancelOnlineFirstText;
            return;
        }
        if (CityNo == CityCatalogue.NoTown)
        {
            CityInfo.SetActive(true);
            CityInfot.Text = NoTownText;
            return;
        }
        we = Inventory.bukiformat(Store);
        if (we == 0)
        {
            AskToFightAnyway(WeaponsFullText);
            return;
        }
        we = Inventory.bouguformat(Store);
        if (we == 0)
        {
            AskToFightAnyway(ArmourFullText);
            return;
        }
        HandOver();
    }

    private void AskToFightAnyway(string warning)
    {
        CityInfo.SetActive(true);
        PlayOkBt.SetActive(true);
        PlayNgBt.SetActive(true);
        CityInfot.Text = warning;
    }

    /// <summary>Into the battle of the current town, through the save store.</summary>
    private void HandOver()
    {
        Store.SetInt(SaveKeys.Online, 0);
        Store.SetInt(SaveKeys.City, CityNo);
        Engine.Scenes.Load(HyogenGame.BattleScene);
    }

    /// <summary>Yes to a warning: fight anyway, or search online.</summary>
    public void playok()
    {
        Pi.Play();
        if (OnlineSwitc)
        {
            StartOnlineSearch(withBackgroundNote: false);
            PlayOkBt.SetActive(false);
            PlayNgBt.SetActive(false);
            return;
        }
        if (CityNo != CityCatalogue.NoTown)
        {
            HandOver();
            return;
        }
        CityInfo.SetActive(true);
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);
        CityInfot.Text = NoTownText;
    }

    /// <summary>No to a warning: the selection is dropped (and an online search cancelled).</summary>
    public void playno()
    {
        Pi.Play();
        CityNo = CityCatalogue.NoTown;
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);
        if (OnlineSwitc)
        {
            CancelOnlineSearch();
        }
        else
        {
            CityInfot.Text = DeclinedText;
        }
    }

    /// <summary>Closes the info box; the town stays selected.</summary>
    public void PushCityInfoExitBt()
    {
        CityInfo.SetActive(false);
        PlayOkBt.SetActive(false);
        PlayNgBt.SetActive(false);
        Pi.Play();
    }
}
