using Hyogen.Battle;
using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>
/// The burst a fireball or cannon ball leaves. It only carries the launcher's numbers; every actor that touches it
/// during its short life takes the damage once, by its own guards.
/// </summary>
public sealed class fire : Behaviour
{
    public const float LifeSeconds = 0.4f;

    public int at;
    public int PorE;
    public int KnightAt;
    public int DoragonAt;

    protected override void Start()
    {
        Destroy(Object, LifeSeconds);
        if (Object.Name == c4.FireBlastName)
        {
            World.Find("Main Camera")?.GetBehaviour<map>()?.honoo.Play();
        }
    }
}
