using System.Numerics;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Ui;

namespace Hyogen.Battle;

/// <summary>
/// Signs of our own that tell what the rules leave unsaid: the pause sign while placement holds every actor still,
/// a short red flash on a cell where a tap placed nothing, and the band behind the caution line. None is a text,
/// and none takes the pointer.
/// </summary>
public sealed class BattleSigns : Behaviour
{
    /// <summary>How long a refused cell flashes, in real seconds.</summary>
    public const float RefusedSeconds = 0.5f;

    private static readonly Color RefusedFill = new(0.95f, 0.2f, 0.15f, 0.35f);
    private static readonly Color RefusedEdge = new(1f, 0.3f, 0.25f, 0.95f);

    private Vector2 refusedAt;
    private double refusedSince = double.NegativeInfinity;

    public required map Battle { get; init; }

    /// <summary>The refusal mark's world cell centre, while it shows.</summary>
    public Vector2? Refused => Battle.Hud.RefusedMark.ActiveSelf ? refusedAt : null;

    /// <summary>Flashes the cell under a refused tap.</summary>
    public void Refuse(Vector2 cellCentre)
    {
        refusedAt = cellCentre;
        refusedSince = Clock.RealTime;
        Place();
    }

    protected override void Frame()
    {
        var hud = Battle.Hud;
        hud.PauseSign.SetActive(Battle.ActorsPaused && !Battle.GamenLockBool);
        hud.Arrange();
        hud.FitCautionBand();
        Place();
    }

    private void Place()
    {
        var mark = Battle.Hud.RefusedMark;
        var age = (float)(Clock.RealTime - refusedSince);
        if (age > RefusedSeconds || Battle.GamenLockBool)
        {
            mark.SetActive(false);
            return;
        }
        var canvas = Battle.Hud.Canvas.GetBehaviour<Canvas>();
        var k = canvas?.Scale ?? 1f;
        var camera = Battle.Camera;
        var centre = camera.WorldToScreen(refusedAt) / k;
        var cell = (camera.WorldToScreen(refusedAt + Vector2.One * 0.5f) - camera.WorldToScreen(refusedAt - Vector2.One * 0.5f)) / k;
        var rect = mark.Require<UiRect>();
        rect.Offset = centre;
        rect.Size = new Vector2(MathF.Abs(cell.X), MathF.Abs(cell.Y));
        var fade = 1f - age / RefusedSeconds;
        var image = mark.Require<UiImage>();
        image.Color = RefusedFill with { A = RefusedFill.A * fade };
        image.Border = RefusedEdge with { A = RefusedEdge.A * fade };
        mark.SetActive(true);
    }
}
