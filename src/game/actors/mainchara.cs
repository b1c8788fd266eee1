using Hyogen.Platform.Animation;
using Hyogen.Platform.Objects;

namespace Hyogen.Actors;

/// <summary>
/// The animation relay on an actor's sprite object: the attack clip switches its four bools, and its step turns them
/// into the actor's hit moment, shot and re-arm. A window that opens and closes within one step stays on until this
/// step has seen it, so a fast animation still strikes once per cycle.
/// </summary>
public sealed class mainchara : Behaviour, IAnimationTarget, IAnimationEventReceiver
{
    public const string HitWindow = "at";
    public const string ShotWindow = "ya";
    public const string RearmWindow = "AtackSwitch";
    public const string StopWindow = "anim";

    /// <summary>Hit window of the attack animation.</summary>
    public bool at;

    /// <summary>Shot window of the attack animation.</summary>
    public bool ya;

    /// <summary>Re-arm window of the attack animation.</summary>
    public bool AtackSwitch;

    /// <summary>Stop the animation.</summary>
    public bool anim;

    /// <summary>The actor this relay belongs to.</summary>
    public c4? c4;

    // Where the windows really are; the public bools may lag them by one step of this relay.
    private bool atOpen;
    private bool yaOpen;
    private bool switchOpen;
    private bool animOpen;

    public void atture()
    {
        if (c4 != null)
        {
            c4.AtPoint = true;
        }
    }

    public void atfalse()
    {
        if (c4 != null)
        {
            c4.AtPoint = false;
        }
    }

    public void yautu() => c4?.yautu();

    public void SetAnimatedFlag(string property, bool value)
    {
        switch (property)
        {
            case HitWindow:
                atOpen = value;
                at |= value;
                break;
            case ShotWindow:
                yaOpen = value;
                ya |= value;
                break;
            case RearmWindow:
                switchOpen = value;
                AtackSwitch |= value;
                break;
            case StopWindow:
                animOpen = value;
                anim |= value;
                break;
        }
    }

    public void OnAnimationEvent(string name)
    {
        switch (name)
        {
            case nameof(atture):
                atture();
                break;
            case nameof(atfalse):
                atfalse();
                break;
            case nameof(yautu):
                yautu();
                break;
            case nameof(Actors.c4.walldestroy):
                c4?.walldestroy();
                break;
        }
    }

    protected override void FixedStep()
    {
        if (c4 is not { } actor || !actor.Exists())
        {
            return;
        }
        if (anim && actor.anim != null)
        {
            actor.anim.Enabled = false;
        }
        if (at && !actor.AtaackSwitch)
        {
            actor.AtPoint = true;
        }
        if (ya && !actor.AtaackSwitch)
        {
            actor.yautu();
        }
        if (AtackSwitch)
        {
            actor.AtaackSwitch = false;
        }
        if (!at)
        {
            actor.AtPoint = false;
        }
        at = atOpen;
        ya = yaOpen;
        AtackSwitch = switchOpen;
        anim = animOpen;
    }
}
