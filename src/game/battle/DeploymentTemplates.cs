using System.Numerics;
using Hyogen.Actors;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Physics;
using Hyogen.Platform.Rendering;

namespace Hyogen.Battle;

/// <summary>What placement mode itself puts on the field: shadow cells, the wall remover and the spell.</summary>
public sealed class DeploymentTemplates
{
    /// <summary>The veil sits over units and buildings, under the floating labels.</summary>
    public const int ShadowOrder = 20;

    /// <summary>Well inside its cell, so the remover touches the wall there and never a neighbour.</summary>
    public const float WallRemoverRadius = 0.25f;

    public DeploymentTemplates()
    {
        saku = new ObjectTemplate("saku", o =>
        {
            o.Layer = BattleLayers.Shadow;
            o.AddBehaviour(new BoxCollider { IsTrigger = true, Size = Vector2.One });
            o.AddBehaviour(new SakuCollider());
            o.AddBehaviour(new SpriteRenderer { Sprite = "shadow", Order = ShadowOrder });
        });
        walldelete = new ObjectTemplate("walldelete", o =>
        {
            o.Layer = BattleLayers.WallRemover;
            o.AddBehaviour(new CircleCollider { IsTrigger = true, Radius = WallRemoverRadius });
        });
        llight = new ObjectTemplate("llight", o =>
        {
            o.Layer = BattleLayers.Lightning;
            o.AddBehaviour<lightning>();
            o.AddBehaviour<LightningStrike>();
        });
    }

    public ObjectTemplate saku { get; }
    public ObjectTemplate walldelete { get; }
    public ObjectTemplate llight { get; }
}
