using System.Globalization;
using System.Numerics;
using Hyogen.Data;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

/// <summary>One button of the unit panel: its kind, its cost label and its picture.</summary>
/// <remarks><see cref="Background"/> carries the affordability colour as a frame; <see cref="Face"/> sits inside it.</remarks>
public sealed record UnitButton(UnitKind Kind, UiButton Button, UiImage Background, UiImage Face, UiImage Picture, UiText Cost);

/// <summary>
/// The battle's screen: gold labels, speed and harvest toggles, the caution line, the unit panel, the placement
/// cancel button, the dialog panel with its return and cancel buttons, and the tutorial finger.
/// </summary>
public sealed class BattleHud
{
    private static readonly Color PanelColour = new(0.06f, 0.09f, 0.15f, 0.82f);
    private static readonly Color ButtonColour = new(0.16f, 0.23f, 0.36f);

    /// <summary>A small or narrow window keeps the screen at least this large; the field gets what is left.</summary>
    public const float MinScale = 0.76f;

    /// <summary>Below this canvas width the three buttons of the top right go to a row of their own.</summary>
    public const float NarrowWidth = 720f;

    private const float TopRow = 12f;
    private const float SecondRow = 108f;
    private const float PanelLeastHeight = 104f;

    // A Japanese character's advance and a Latin one's, as shares of the font size: near enough to size a band.
    private const float JapaneseAdvance = 0.69f;
    private const float LatinAdvance = 0.38f;

    private float cautionTop = CautionTop;
    private string? fittedText;
    private float fittedWidth;
    private float cautionWidth = CautionWidth;

    /// <summary>
    /// Fits the screen to the canvas's size, once a frame: the top right buttons under the gold labels on a narrow
    /// window, the unit buttons in as many rows as they need, the placement cancel above them, the dialog and the
    /// caution line no wider than the window.
    /// </summary>
    public void Arrange()
    {
        var r = rects ??= new ArrangedRects(this);
        var size = (r.Canvas ??= Canvas.GetBehaviour<Canvas>())?.Size ?? Platform.Ui.Canvas.Reference;
        var narrow = size.X < NarrowWidth;
        var top = narrow ? SecondRow : TopRow;
        foreach (var rect in r.TopRight)
        {
            rect.Offset = rect.Offset with { Y = top };
        }
        var pause = r.Pause;
        (pause.Anchor, pause.Pivot, pause.Offset) = narrow
            ? (Vector2.Zero, Vector2.Zero, new Vector2(324, TopRow))
            : (new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, TopRow));
        cautionTop = narrow ? SecondRow + 56 : CautionTop;
        // The tutorial's finger hanging below a top control (収穫OK) would cover the hint: the hint moves under it.
        var finger = r.Finger;
        if (YubiMark.ActiveSelf && finger.Pivot.Y == 0f && finger.Offset.Y < size.Y / 2)
        {
            var largest = 1.2f + Actors.yubi.PulseTop + Actors.yubi.PulseStep;
            cautionTop = MathF.Max(cautionTop, finger.Offset.Y + finger.Size.Y * largest + 4);
        }
        cautionWidth = MathF.Min(CautionWidth, size.X - 40);
        r.CautionBack.Offset = new Vector2(0, cautionTop);
        r.CautionText.Offset = new Vector2(0, cautionTop + CautionPadding);

        var panel = r.Panel;
        panel.Size = new Vector2(size.X, MathF.Max(PanelLeastHeight, UnitRow.ContentHeight));
        var cancel = r.Cancel;
        cancel.Offset = cancel.Offset with { Y = -panel.Size.Y - 10 };
        var dialog = r.Dialog;
        dialog.Size = new Vector2(MathF.Min(DialogWidth, size.X - 24), Math.Clamp(size.Y - 200, DialogLeastHeight, DialogHeight));
    }

    // The rectangles arranged every frame, found once: an object never loses a behaviour.
    private ArrangedRects? rects;

    private sealed class ArrangedRects(BattleHud hud)
    {
        public Canvas? Canvas;
        public readonly UiRect[] TopRight = [.. new[] { hud.ExitBt, hud.TimeScaleBt, hud.SyukakuBt }.Select(b => b.Object.Require<UiRect>())];
        public readonly UiRect Pause = hud.PauseSign.Require<UiRect>();
        public readonly UiRect Finger = hud.YubiMark.Require<UiRect>();
        public readonly UiRect CautionBack = hud.CautionBack.Require<UiRect>();
        public readonly UiRect CautionText = hud.cauntionText.Object.Require<UiRect>();
        public readonly UiRect Panel = hud.UnitPanel.Require<UiRect>();
        public readonly UiRect Cancel = hud.exitBt.Object.Require<UiRect>();
        public readonly UiRect Dialog = hud.InfoGamen.Require<UiRect>();
    }

    public const float DialogWidth = 1000f;
    public const float DialogHeight = 440f;

    // Room for three lines of text above the dialog's buttons.
    private const float DialogLeastHeight = 330f;

    // The caution line: below the gold labels, wide enough for the tutorial's longest hint line.
    public const float CautionTop = 108f;
    public const float CautionPadding = 6f;
    public const float CautionWidth = 1200f;
    public const float CautionHeight = 160f;
    public const float CautionFontSize = 32f;

    /// <summary>
    /// Fits the caution line's band to its text: a width from the longest line (a Japanese character is about a
    /// glyph wide, a Latin letter or digit about half), a height from the number of lines.
    /// </summary>
    public void FitCautionBand()
    {
        var shown = cauntionText.IsActiveAndEnabled && cauntionText.Text.Length > 0;
        CautionBack.SetActive(shown);
        if (!shown)
        {
            return;
        }
        if (cauntionText.Text == fittedText && cautionWidth == fittedWidth)
        {
            return;
        }
        fittedText = cauntionText.Text;
        fittedWidth = cautionWidth;
        // The line wraps where it would run past its box; the band follows the wrapped lines.
        var glyph = CautionFontSize;
        var lines = 0;
        var widest = 0f;
        foreach (var line in fittedText.Split('\n'))
        {
            var width = 0f;
            foreach (var c in line)
            {
                width += (c < 0x2E80 ? LatinAdvance : JapaneseAdvance) * glyph;
            }
            // A line a little too wide shrinks rather than wraps, as the text does.
            var rows = width * UiText.ShrinkBeforeWrap <= cautionWidth ? 1 : (int)MathF.Ceiling(width / cautionWidth);
            lines += rows;
            widest = MathF.Max(widest, MathF.Min(width, cautionWidth));
        }
        var natural = new Vector2(widest, glyph * (1.2f * (lines - 1) + 1));
        // The text shrinks to fit its box, and so does the band.
        var fit = MathF.Min(1f, CautionHeight / natural.Y);
        var rect = CautionBack.Require<UiRect>();
        rect.Size = natural * fit + new Vector2(36, 2 * CautionPadding);
        var text = cauntionText.Object.Require<UiRect>();
        text.Size = new Vector2(cautionWidth, natural.Y * fit);
    }

    /// <summary>
    /// Font sizes here are the font's line height; a Japanese glyph is about 0.7 of it on screen, so 20 draws names
    /// of 14 pixels and 32 hints of 22.
    /// </summary>
    public const float ToggleFontSize = 28f;

    /// <summary>The coloured face of a unit button, inside its 72 x 96 border.</summary>
    private static readonly Vector2 FaceSize = new(66, 90);

    /// <summary>How long a dialog's buttons ignore presses after it appears.</summary>
    public const float DialogArmSeconds = 0.4f;

    public required GameObject Canvas { get; init; }
    public required UiText bgtx { get; init; }
    public required UiText rgtx { get; init; }
    public required GameObject RgoldText { get; init; }
    public required UiButton TimeScaleBt { get; init; }
    public required UiText TimeScaleLabel { get; init; }
    public required UiButton SyukakuBt { get; init; }
    public required UiText SyuukakuText { get; init; }
    public required UiText cauntionText { get; init; }
    public required GameObject InfoGamen { get; init; }
    public required UiText InfoText { get; init; }
    public required UiImage InfoPicture { get; init; }
    public required UiButton ExitBt { get; init; }
    public required UiButton ReturnBt { get; init; }
    public required UiButton CancelBt { get; init; }
    public required UiButton exitBt { get; init; }
    public required GameObject YubiMark { get; init; }
    public required GameObject PauseSign { get; init; }
    public required GameObject UnitPanel { get; init; }
    public required UiRowLayout UnitRow { get; init; }
    public required GameObject CautionBack { get; init; }
    public required GameObject RefusedMark { get; init; }
    public required IReadOnlyList<UnitButton> UnitButtons { get; init; }
    public required UiText lightLabel { get; init; }

    /// <summary>The button handlers by selection number.</summary>
    public static readonly IReadOnlyDictionary<int, string> Handlers = new Dictionary<int, string>
    {
        [1] = "PushBar", [2] = "PushYumi", [3] = "PushKnight", [4] = "Pushwiz", [5] = "Pushfaily", [6] = "Pushninja",
        [7] = "Pushking", [8] = "Pushbaba", [9] = "Pushuma", [10] = "PushWall", [11] = "PushyumiL", [12] = "Pushseiji",
        [13] = "PushDoragon", [100] = "PushArch", [101] = "PushTaiho", [102] = "PushTower", [300] = "PushLightning",
    };

    public static string PanelSprite(UnitKind kind) => kind.ChangeUnit switch
    {
        UnitCatalogue.WallChangeUnit => "tile.w1",
        UnitCatalogue.LightningChangeUnit => "lightning.0",
        >= 100 => kind.InternalName + ".p",
        _ => kind.InternalName + ".p.walk.0",
    };

    /// <summary>The return button sits beside cancel in the leave dialog and alone in the middle otherwise.</summary>
    public void PlaceReturn(bool besideCancel) =>
        ReturnBt.Object.Require<UiRect>().Offset = new Vector2(besideCancel ? -130 : 0, 130);

    public UiButton ButtonOf(int changeUnit) => UnitButtons.First(b => b.Kind.ChangeUnit == changeUnit).Button;
    public UiButton lightBt => ButtonOf(300);
    public UiButton kingBt => ButtonOf(7);
    public UiButton doraBt => ButtonOf(13);

    /// <summary>Lays the screen out; each control calls the handler of the controller named after it.</summary>
    public static BattleHud Build(World world, Func<string, Action> handler)
    {
        var ui = new UiBuilder(world);
        var canvas = ui.Canvas("Canvas");
        canvas.Require<Canvas>().MinScale = MinScale;

        // Gold, top left.
        var gold = ui.Panel(canvas, "GoldPanel", new(0, 0), new(0, 0), new(12, 12), new(300, 44), PanelColour);
        gold.Require<UiRect>().LeavesWheelToWorld = true;
        var bgtx = ui.Label(gold, "bgtx", "", 32, Color.White, TextAlign.Left, new(280, 40), new(0, 0.5f), new(14, 0));
        bgtx.Outline = true;
        var red = ui.Panel(canvas, "RgoldText", new(0, 0), new(0, 0), new(12, 60), new(300, 40), PanelColour);
        red.Require<UiRect>().LeavesWheelToWorld = true;
        var rgtx = ui.Label(red, "rgtx", "", 28, new Color(1f, 0.6f, 0.55f), TextAlign.Left, new(280, 36), new(0, 0.5f), new(14, 0));

        // Toggles and the leave button, top right.
        var exit = ui.Button(canvas, "ExitBt", "退却", new(1, 0), new(1, 0), new(-12, 12), new(110, 48), "ExitQuestion", handler("ExitQuestion"), new Color(0.45f, 0.14f, 0.14f), ToggleFontSize);
        var speed = ui.Button(canvas, "TimeScaleBt", "１倍速", new(1, 0), new(1, 0), new(-132, 12), new(120, 48), "timeScale", handler("timeScale"), ButtonColour, ToggleFontSize);
        var harvest = ui.Button(canvas, "SyukakuBt", "収穫OK", new(1, 0), new(1, 0), new(-262, 12), new(120, 48), "Syukaku", handler("Syukaku"), ButtonColour, ToggleFontSize);

        // The caution line under the top bar, on a dark band of its own so it never reads as a label of the field.
        var cautionBack = ui.Panel(canvas, "CautionBack", new(0.5f, 0), new(0.5f, 0), new(0, CautionTop), new(400, 40), new Color(0.04f, 0.06f, 0.1f, 0.72f));
        cautionBack.GetBehaviour<UiImage>()!.RaycastTarget = false;
        cautionBack.SetActive(false);
        var caution = ui.Label(canvas, "cauntionText", "", CautionFontSize, Color.Red, TextAlign.Center, new(CautionWidth, CautionHeight), new(0.5f, 0), new(0, CautionTop + CautionPadding));
        caution.Object.GetBehaviour<UiRect>()!.Pivot = new(0.5f, 0);
        caution.Outline = true;
        caution.BestFit = true;
        caution.Wrap = true;

        // The unit panel along the bottom.
        var panel = ui.Panel(canvas, "UnitPanel", new(0, 1), new(0, 1), new(0, 0), new(1280, 104), PanelColour);
        // The bars along the field's edges take presses, not the wheel: turned over them it still zooms the field.
        panel.Require<UiRect>().LeavesWheelToWorld = true;
        panel.GetBehaviour<UiImage>()!.Rounding = 0;
        panel.GetBehaviour<UiRect>()!.Fill = false;
        var row = world.Create("Row", parent: panel);
        row.AddBehaviour(new UiRect { Fill = true });
        // Seventeen buttons fit the reference width: 17 x 72 + 16 x 2 + 2 x 4 = 1264; a narrower window wraps them.
        var rowLayout = row.AddBehaviour(new UiRowLayout { Spacing = 2, Padding = 4, Wrap = true });
        var buttons = new List<UnitButton>();
        UiText? lightLabel = null;
        foreach (var kind in UnitCatalogue.Kinds)
        {
            var handlerName = Handlers[kind.ChangeUnit];
            var b = ui.Button(row, kind.ButtonField, "", new(0, 0.5f), new(0, 0.5f), Vector2.Zero, new(72, 96), handlerName, handler(handlerName), ButtonColour);
            b.Object.FindChild("Text")!.SetActive(false);
            var frame = b.Object.GetBehaviour<UiImage>()!;
            frame.Border = null;
            // Only the frame around the face is drawn: its corners run round the face's, an even 3 pixels wide.
            frame.FrameWidth = (72 - FaceSize.X) / 2;
            frame.Rounding = 5 + frame.FrameWidth;
            var faceObject = world.Create("Face", parent: b.Object);
            faceObject.AddBehaviour(new UiRect { Size = FaceSize });
            var face = faceObject.AddBehaviour(new UiImage { Color = ButtonColour, RaycastTarget = false, Rounding = 5 });
            var buttonPicture = world.Create("Picture", parent: b.Object);
            buttonPicture.AddBehaviour(new UiRect { Anchor = new(0.5f, 0), Pivot = new(0.5f, 0), Offset = new(0, 3), Size = new(48, 48) });
            var pictureImage = buttonPicture.AddBehaviour(new UiImage { Sprite = PanelSprite(kind), RaycastTarget = false, Rounding = 0 });
            // The name keeps four pixels of the face clear on each side, so even an outlined long name never touches
            // the button's border in a small window: short names draw at 14 pixels a glyph, the longer ones shrink to fit.
            var name = ui.Label(b.Object, "Name", kind.DisplayName, 20, Color.White, size: new(FaceSize.X - 8, 20), anchor: new(0.5f, 0.646f));
            name.Outline = true;
            name.BestFit = true;
            var costText = (kind.ChangeUnit == UnitCatalogue.LightningChangeUnit ? UnitCatalogue.LightningCharges : kind.Cost).ToString(CultureInfo.InvariantCulture);
            var cost = ui.Label(b.Object, "Cost", costText, 25, Color.Yellow, size: new(70, 24), anchor: new(0.5f, 0.865f));
            cost.Outline = true;
            if (kind.ChangeUnit == 300)
            {
                lightLabel = cost;
            }
            buttons.Add(new UnitButton(kind, b, b.Object.GetBehaviour<UiImage>()!, face, pictureImage, cost));
        }

        // Placement cancel, bottom right above the panel.
        var cancelPlacement = ui.Button(canvas, "exitBt", "×", new(1, 1), new(1, 1), new(-14, -114), new(72, 72), "PushexitBt", handler("PushexitBt"), new Color(0.5f, 0.16f, 0.16f), 44);

        // The dialog panel with its buttons.
        var info = ui.Panel(canvas, "InfoGamen", new(0.5f, 0.45f), new(0.5f, 0.5f), Vector2.Zero, new(DialogWidth, DialogHeight), new Color(0.05f, 0.08f, 0.14f, 0.97f));
        info.GetBehaviour<UiImage>()!.Border = new Color(0.8f, 0.88f, 1f, 0.7f);
        var picture = world.Create("InfoPicture", parent: info);
        picture.AddBehaviour(new UiRect { Anchor = new(0, 0.4f), Pivot = new(0, 0.5f), Offset = new(24, 0), Size = new(140, 140) });
        var infoPicture = picture.AddBehaviour(new UiImage { RaycastTarget = false, Rounding = 0, Color = Color.White });
        picture.SetActive(false);
        var infoText = ui.Label(info, "InfoText", "", 32, Color.White, TextAlign.Center, new(940, 280), new(0.5f, 0.4f));
        infoText.BestFit = true;
        var ret = ui.Button(canvas, "ReturnBt", "ホームへ", new(0.5f, 0.45f), new(0.5f, 0.5f), new(-130, 130), new(200, 56), "HomeReturn", handler("HomeReturn"), new Color(0.2f, 0.42f, 0.26f), 30);
        var cancel = ui.Button(canvas, "CancelBt", "キャンセル", new(0.5f, 0.45f), new(0.5f, 0.5f), new(130, 130), new(200, 56), "ExitNo", handler("ExitNo"), ButtonColour, 30);
        cancel.Object.SetActive(false);
        // The dialog can appear under a hand busy placing units: its answers wait until it can have been read.
        ret.ArmSeconds = DialogArmSeconds;
        cancel.ArmSeconds = DialogArmSeconds;

        // The pause sign: two bars in a dark box at the top, over the field, under every control.
        var pause = ui.Panel(canvas, "PauseSign", new(0.5f, 0), new(0.5f, 0), new(0, 12), new(60, 48), PanelColour);
        pause.GetBehaviour<UiImage>()!.RaycastTarget = false;
        pause.GetBehaviour<UiImage>()!.Border = new Color(1f, 1f, 1f, 0.5f);
        foreach (var x in new[] { -9f, 9f })
        {
            var bar = world.Create("Bar", parent: pause);
            bar.AddBehaviour(new UiRect { Offset = new(x, 0), Size = new(10, 28) });
            bar.AddBehaviour(new UiImage { Color = Color.White, RaycastTarget = false, Rounding = 2 });
        }
        pause.SetActive(false);

        // The flash on a refused cell, placed and faded by the battle's signs.
        var refused = world.Create("RefusedMark", parent: canvas);
        refused.AddBehaviour(new UiRect { Anchor = Vector2.Zero });
        refused.AddBehaviour(new UiImage { RaycastTarget = false, Rounding = 4 });
        refused.SetActive(false);

        // The tutorial finger.
        var finger = world.Create("YubiMark", parent: canvas);
        finger.AddBehaviour(new UiRect { Size = new(72, 72), Anchor = new(0, 0), Pivot = new(0.5f, 0f) });
        finger.AddBehaviour(new UiImage { Sprite = "finger", RaycastTarget = false, Rounding = 0 });
        finger.AddBehaviour<Actors.yubi>();

        return new BattleHud
        {
            Canvas = canvas,
            bgtx = bgtx,
            rgtx = rgtx,
            RgoldText = red,
            TimeScaleBt = speed,
            TimeScaleLabel = speed.Object.FindChild("Text")!.Require<UiText>(),
            SyukakuBt = harvest,
            SyuukakuText = harvest.Object.FindChild("Text")!.Require<UiText>(),
            cauntionText = caution,
            InfoGamen = info,
            InfoText = infoText,
            InfoPicture = infoPicture,
            ExitBt = exit,
            ReturnBt = ret,
            CancelBt = cancel,
            exitBt = cancelPlacement,
            YubiMark = finger,
            PauseSign = pause,
            UnitPanel = panel,
            UnitRow = rowLayout,
            CautionBack = cautionBack,
            RefusedMark = refused,
            UnitButtons = buttons,
            lightLabel = lightLabel!,
        };
    }
}
