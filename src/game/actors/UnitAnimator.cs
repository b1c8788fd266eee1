using Hyogen.Platform.Animation;

namespace Hyogen.Actors;

/// <summary>
/// The animators of the actor templates. A unit plays its walk frames while "xw" or "yw" is set and its attack
/// frames while "xa" or "ya" is set (the facing halves of the targeting routine; the picture is mirrored from the
/// facing instead, all frames face right), with the frames of its side chosen by <see cref="EnemyBool"/>. With no
/// bool set it idles on its walk frames. A ballista or cannon has one state per aiming direction "1".."9".
/// </summary>
public static class UnitAnimator
{
    public const string WalkUp = "xw";
    public const string WalkDown = "yw";
    public const string AttackUp = "xa";
    public const string AttackDown = "ya";

    /// <summary>Set by the look from the actor's side: enemy frames while true.</summary>
    public const string EnemyBool = "enemy";

    /// <summary>Aiming directions as on a numeric keypad.</summary>
    public static readonly IReadOnlyList<string> AimBools = ["1", "2", "3", "4", "6", "7", "8", "9"];

    public const float WalkLength = 0.8f;
    public const float AttackLength = 1f;

    // The swing lands on the third of four frames; the shot leaves a little after the draw. The re-arm comes late in
    // the cycle and never overlaps the hit, so one cycle strikes once.
    public static readonly AnimationWindow MeleeHit = new(mainchara.HitWindow, 0.5f, 0.65f);
    public static readonly AnimationWindow Shot = new(mainchara.ShotWindow, 0.55f, 0.7f);
    public static readonly AnimationWindow Rearm = new(mainchara.RearmWindow, 0.85f, 0.95f);

    private static readonly string[] Sides = ["p", "e"];

    /// <summary>The animator of a unit kind; a ranged kind shoots where a melee kind strikes.</summary>
    public static Animator Build(string kind, bool ranged)
    {
        var animator = new Animator();
        foreach (var side in Sides)
        {
            var enemy = side == "e";
            var walk = new AnimationClip($"{kind}.{side}.walk", WalkLength, true, Frames(kind, side, "walk"));
            var attack = new AnimationClip($"{kind}.{side}.attack", AttackLength, true, Frames(kind, side, "attack"),
                [ranged ? Shot : MeleeHit, Rearm]);
            animator.AddState($"{side}.{AttackUp}", attack, AnimatorCondition.All((AttackUp, true), (EnemyBool, enemy)), order: 0);
            animator.AddState($"{side}.{AttackDown}", attack, AnimatorCondition.All((AttackDown, true), (EnemyBool, enemy)), order: 0);
            animator.AddState($"{side}.{WalkUp}", walk, AnimatorCondition.All((WalkUp, true), (EnemyBool, enemy)), order: 1);
            animator.AddState($"{side}.{WalkDown}", walk, AnimatorCondition.All((WalkDown, true), (EnemyBool, enemy)), order: 1);
            animator.AddState($"{side}.idle", walk, enemy ? AnimatorCondition.IsTrue(EnemyBool) : AnimatorCondition.IsFalse(EnemyBool), order: 2);
        }
        return animator;
    }

    /// <summary>A ballista's or cannon's: the picture comes from its look, the states only hold the aim.</summary>
    public static Animator BuildAiming()
    {
        var animator = new Animator();
        var still = new AnimationClip("aim", 1f, true, []);
        animator.AddState("idle", still, order: 1);
        foreach (var direction in AimBools)
        {
            animator.AddState(direction, still, AnimatorCondition.IsTrue(direction));
        }
        return animator;
    }

    private static string[] Frames(string kind, string side, string pose) =>
        [.. Enumerable.Range(0, 4).Select(i => $"{kind}.{side}.{pose}.{i}")];
}
