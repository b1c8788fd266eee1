using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Home;

/// <summary>
/// The home scene's canvases and its look, shared by every screen. From the bottom up: the map canvas (town markers,
/// names, the army marker), the main canvas (header, map controls, menu bar), the screen area between the header
/// and the menu bar where the menu screens open, and the boxes with the tutorial's pointing mark over everything.
/// </summary>
public sealed class HomeLayout
{
    public static readonly Color PanelColour = new(0.05f, 0.08f, 0.14f, 0.9f);
    public static readonly Color ScreenColour = new(0.06f, 0.09f, 0.16f);
    public static readonly Color ButtonColour = new(0.16f, 0.23f, 0.36f);
    public static readonly Color BorderColour = new(0.8f, 0.88f, 1f, 0.7f);
    public static readonly Color AttackColour = new(0.62f, 0.12f, 0.1f);
    public static readonly Color ConfirmColour = new(0.2f, 0.42f, 0.26f);
    public static readonly Color TextColour = new(0.94f, 0.96f, 1f);

    /// <summary>Top of the screen area: the header labels lie above it.</summary>
    public const float ScreenTop = 60f;

    /// <summary>Height of the menu bar along the bottom.</summary>
    public const float MenuBarHeight = 76f;

    private HomeLayout(UiBuilder builder, GameObject mapCanvas, GameObject canvas, GameObject screen, GameObject top)
    {
        Builder = builder;
        MapCanvas = mapCanvas;
        Canvas = canvas;
        Screen = screen;
        Top = top;
    }

    public UiBuilder Builder { get; }

    /// <summary>Below the main canvas: what stands on the map.</summary>
    public GameObject MapCanvas { get; }

    public GameObject Canvas { get; }

    /// <summary>The area of the menu screens, stretched between the header and the menu bar.</summary>
    public GameObject Screen { get; }

    /// <summary>Over everything: the boxes and the pointing mark.</summary>
    public GameObject Top { get; }

    public static HomeLayout Create(World world, UiBuilder builder)
    {
        var mapCanvas = builder.Canvas("MapCanvas", sortOrder: -10);
        // A town marker is part of the map: the wheel over it zooms the map as anywhere else on it.
        mapCanvas.Require<Canvas>().LeavesWheelToWorld = true;
        var canvas = builder.Canvas("Canvas");
        var screen = builder.Canvas("ScreenCanvas", sortOrder: 1);
        var area = world.Create("ScreenArea", parent: screen);
        area.AddBehaviour(new UiRect { Fill = true, InsetMin = new Vector2(12, ScreenTop), InsetMax = new Vector2(12, MenuBarHeight + 12) });
        var top = builder.Canvas("TopCanvas", sortOrder: 2);
        return new HomeLayout(builder, mapCanvas, canvas, area, top);
    }

    /// <summary>
    /// In a window taller than the reference 16:9 (a 4:3 one, say) the screens keep the reference's height under the
    /// header, the height they are laid out for, and the map shows between them and the menu bar instead of an empty
    /// band.
    /// </summary>
    public void FitScreenArea()
    {
        var canvas = Screen.Parent!.Require<Platform.Ui.Canvas>();
        var taller = MathF.Max(0f, canvas.Size.Y - Platform.Ui.Canvas.Reference.Y);
        Screen.Require<UiRect>().InsetMax = new Vector2(12, MenuBarHeight + 12 + taller);
    }

    /// <summary>Left of a screen's title bar: the title; the screen's own controls of that bar start here.</summary>
    public const float TitleWidth = 200f;

    /// <summary>A menu screen's panel filling the screen area, with its title at the top left; hidden until chosen.</summary>
    public GameObject ScreenPanel(string name, string title)
    {
        var panel = Builder.Panel(Screen, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One, ScreenColour);
        panel.Require<UiRect>().Fill = true;
        panel.Require<UiImage>().Border = BorderColour;
        Builder.Label(panel, "Title", title, 30, TextColour, TextAlign.Left, new Vector2(180, 44), Vector2.Zero, new Vector2(24, 12));
        // Shown by the menu refresh when its screen is chosen.
        panel.SetActive(false);
        return panel;
    }

    public GameObject Button(GameObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        string handlerName, Action handler, Color? colour = null, float fontSize = 24f) =>
        Builder.Button(parent, name, label, anchor, anchor, offset, size, handlerName, handler, colour ?? ButtonColour, fontSize).Object;

    /// <summary>A text of its own rectangle from its top, wrapping its long lines to the width.</summary>
    public UiText Text(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset, Vector2 size,
        TextAlign align = TextAlign.Left, Color? colour = null)
    {
        var label = Builder.Label(parent, name, text, fontSize, colour ?? TextColour, align, size, anchor, offset);
        label.Wrap = true;
        label.BestFit = true;
        label.AlignTop = true;
        return label;
    }

    /// <summary>A box in the middle of the screen, closed until it is needed; it takes every press while it is open.</summary>
    public GameObject Box(string name, Vector2 size, float yOffset = 0)
    {
        var box = Builder.Panel(Top, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, yOffset), size, new Color(0.04f, 0.06f, 0.11f));
        box.Require<UiImage>().Border = BorderColour;
        box.SetActive(false);
        return box;
    }
}
