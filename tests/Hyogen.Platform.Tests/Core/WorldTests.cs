/*
 * Tests the world of objects and behaviours: searches, destruction, parents and positions, scene
 * loads, indexes by kind, and when behaviours start and step. Tests change objects directly and
 * then advance the headless host, by whole frames with Frame or Frames and by game time with
 * RunGameSeconds, where 0.02 seconds make one fixed step. Destroy takes effect for searches at
 * once, while the next frame removes the objects from the world's lists. Recorder, shared with
 * other tests, notes starts, steps and frames; Stepper and Switcher run a given action inside a
 * step or a start, to change the world while it is being walked.
 */
using System.Numerics;
using Hyogen.Platform.Objects;

namespace Hyogen.Platform.Tests.Core;

public class WorldTests
{
    [Fact]
    public void Tag_search_keeps_creation_order_and_drops_destroyed_and_inactive_objects()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var objs = Enumerable.Range(0, 5).Select(i => w.Create($"u{i}")).ToList();
        foreach (var o in objs)
        {
            o.Tag = "Player";
        }
        w.Create("other").Tag = "Enemy";
        w.Destroy(objs[1]);
        objs[3].SetActive(false);
        // Searched before and after the frame: the answer must not depend on whether the destroyed
        // object has been flushed yet.
        Assert.Equal(["u0", "u2", "u4"], w.FindAllWithTag("Player").Select(o => o.Name));
        host.Frame();
        Assert.Equal(["u0", "u2", "u4"], w.FindAllWithTag("Player").Select(o => o.Name));
    }

    [Fact]
    public void A_destroyed_object_reads_as_gone_at_once_and_takes_its_children()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var parent = w.Create("p");
        var child = w.Create("c", parent: parent);
        GameObject? reference = child;
        w.Destroy(parent);
        // The variable still refers to the object after Destroy; Exists is what tells that it is
        // gone.
        Assert.False(reference.Exists());
        Assert.False(parent.Exists());
        Assert.Null(w.Find("c"));
        host.Frame();
        // The list of objects is only checked after a frame, since the removal from it waits for
        // the flush.
        Assert.DoesNotContain(child, w.Objects);
    }

    [Fact]
    public void Find_by_name_sees_only_active_objects_in_active_parents()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var layout = w.Create("layoutA");
        w.Create("wall", parent: layout);
        var other = w.Create("layoutB");
        var wallB = w.Create("wall", parent: other);
        // The first wall is older and would be found first; hiding its parent leaves only the one
        // in layoutB.
        layout.SetActive(false);
        Assert.Same(wallB, w.Find("wall"));
        other.SetActive(false);
        Assert.Null(w.Find("wall"));
    }

    [Fact]
    public void Instantiated_objects_are_named_after_their_template_with_clone()
    {
        var host = TestWorld.Host();
        // The template's action runs on the new object during Instantiate, so the layer is already
        // set when the object is returned.
        var template = new ObjectTemplate("heisi", o => o.Layer = 10);
        var obj = host.Engine.World.Instantiate(template, new Vector3(1, 2, 0));
        Assert.Equal("heisi(Clone)", obj.Name);
        Assert.Equal(10, obj.Layer);
        Assert.Equal(new Vector3(1, 2, 0), obj.Position);
    }

    [Fact]
    public void Children_follow_their_parent()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var parent = w.Create("p", new Vector3(10, 0, 0));
        // The position given to Create is in world space even with a parent: 11 - 10 = 1 gives the
        // local x.
        var child = w.Create("c", new Vector3(11, 1, 0), parent);
        Assert.Equal(new Vector3(1, 1, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 5, 0);
        // The local offset (1, 1, 0) is kept, so the child lands at (0 + 1, 5 + 1, 0).
        Assert.Equal(new Vector3(1, 6, 0), child.Position);
    }

    [Fact]
    public void A_scene_load_keeps_only_surviving_objects_and_cancels_the_old_scenes_calls()
    {
        var engine = new Engine();
        var built = new List<string>();
        engine.Scenes.Register("a", w => built.Add("a"));
        engine.Scenes.Register("b", w => { built.Add("b"); w.Create("fromB"); });
        engine.Scenes.LoadNow("a");
        var host = new Hosting.HeadlessHost(engine);
        var keeper = engine.World.Create("ADobj");
        keeper.SurvivesSceneLoad = true;
        // The child does not set SurvivesSceneLoad itself; it must survive through its parent.
        var keeperChild = engine.World.Create("child", parent: keeper);
        var doomed = engine.World.Create("doomed");
        var ranForDoomed = false;
        engine.World.Scheduler.Invoke(doomed, () => ranForDoomed = true, 0.1f);
        // Load only asks for the change, which happens in the next frame, while LoadNow above
        // switches at once.
        engine.Scenes.Load("b");
        Assert.True(doomed.Exists(), "a load waits for the end of the frame");
        host.Frame();
        Assert.Equal("b", engine.Scenes.Current);
        Assert.True(keeper.Exists());
        Assert.True(keeperChild.Exists());
        Assert.False(doomed.Exists());
        Assert.NotNull(engine.World.Find("fromB"));
        // Runs well past the 0.1 seconds of the scheduled call, so that it would have run by now
        // had the load not cancelled it.
        host.RunGameSeconds(0.3f);
        Assert.False(ranForDoomed);
        Assert.Equal(["a", "b"], built);
    }

    [Fact]
    public void A_kind_index_follows_behaviours_added_later_and_drops_destroyed_ones()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var first = w.Create("a").AddBehaviour<Recorder>();
        // This first request opens the index for Recorder; second is attached afterwards and must
        // be added to it.
        Assert.Equal([first], w.OfKind<Recorder>());
        var second = w.Create("b").AddBehaviour<Recorder>();
        // A behaviour of another kind, which must stay out of the Recorder index.
        w.Create("c").AddBehaviour<Rendering.Camera>();
        Assert.Equal([first, second], w.OfKind<Recorder>());
        w.Destroy(first.Object);
        host.Frame();
        Assert.Equal([second], w.OfKind<Recorder>());
    }

    /// <summary>
    /// Has no members: it exists so that an index can be asked for by an interface.
    /// </summary>
    private interface IMarked;

    private sealed class Marked : Behaviour, IMarked;

    [Fact]
    public void Kind_indexes_of_a_base_class_and_an_interface_opened_late_hold_exactly_their_kinds()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var recorder = w.Create("r").AddBehaviour<Recorder>();
        var marked = w.Create("m").AddBehaviour<Marked>();
        Assert.Equal([recorder], w.OfKind<Recorder>());
        // Opened after both types were tracked: later behaviours of those types must join them too.
        Assert.Equal([marked], w.OfKind<IMarked>());
        // The Behaviour index covers both types and keeps the order in which the behaviours were
        // attached, across types.
        Assert.Equal([recorder, marked], w.OfKind<Behaviour>());
        var marked2 = w.Create("m2").AddBehaviour<Marked>();
        var recorder2 = w.Create("r2").AddBehaviour<Recorder>();
        Assert.Equal([marked, marked2], w.OfKind<IMarked>());
        Assert.Equal([recorder, recorder2], w.OfKind<Recorder>());
        w.Destroy(marked.Object);
        w.Destroy(recorder2.Object);
        host.Frame();
        Assert.Equal([marked2], w.OfKind<IMarked>());
        Assert.Equal([recorder], w.OfKind<Recorder>());
        // recorder2 and marked are gone from the common index as well as from the index of their
        // own type.
        Assert.Equal([recorder, marked2], w.OfKind<Behaviour>());
        var walked = new List<Behaviour>();
        // Walks the result with a plain foreach as well, apart from the comparison made by
        // Assert.Equal.
        foreach (var b in w.OfKind<Behaviour>())
        {
            walked.Add(b);
        }
        Assert.Equal([recorder, marked2], walked);
    }

    [Fact]
    public void Behaviours_attached_late_to_old_objects_survive_the_removal_of_newer_ones()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var old = w.Create("old");
        var young = w.Create("young").AddBehaviour<Recorder>();
        // The object is older than young but its behaviour is attached later, so the order of
        // objects and the order of behaviours differ here.
        var lateOnOld = old.AddBehaviour<Recorder>();
        var youngest = w.Create("youngest").AddBehaviour<Recorder>();
        host.Frame();
        w.Destroy(young.Object);
        host.Frame();
        // Removing young takes out an entry that stands before lateOnOld in attach order, and must
        // not take lateOnOld with it.
        Assert.Equal([lateOnOld, youngest], w.OfKind<Recorder>());
        var steps = (lateOnOld.Steps, youngest.Steps);
        host.RunGameSeconds(0.1f);
        // 0.1 seconds at 0.02 a step make five steps. A behaviour dropped from the walk would show
        // fewer, and one listed twice would show more.
        Assert.Equal(steps.Item1 + 5, lateOnOld.Steps);
        Assert.Equal(steps.Item2 + 5, youngest.Steps);
        w.Destroy(old);
        host.Frame();
        Assert.Equal([youngest], w.OfKind<Recorder>());
    }

    [Fact]
    public void Loading_an_unknown_scene_is_refused()
    {
        var engine = new Engine();
        // The error comes from the call itself, not later in the frame in which the load would
        // have happened.
        Assert.Throws<ArgumentException>(() => engine.Scenes.Load("nowhere"));
    }

    /// <summary>
    /// A behaviour waits unstarted until it is enabled on an active object in active parents, however that comes
    /// about, and then starts before its first step, also when another's start call switched it on.
    /// </summary>
    [Fact]
    public void Behaviours_start_once_they_become_active_however_that_happens()
    {
        Recorder hidden = null!, disabled = null!, child = null!, early = null!, late = null!;
        GameObject hiddenObj = null!, parent = null!;
        var host = TestWorld.Host(w =>
        {
            hiddenObj = w.Create("hidden");
            hiddenObj.SetActive(false);
            hidden = hiddenObj.AddBehaviour(new Recorder());
            disabled = w.Create("disabled").AddBehaviour(new Recorder());
            disabled.Enabled = false;
            parent = w.Create("parent");
            parent.SetActive(false);
            var childObj = w.Create("child");
            // The child is made at the root and then moved under the inactive parent, before its
            // behaviour is attached, so it is inactive only through its parent.
            childObj.SetParent(parent);
            child = childObj.AddBehaviour(new Recorder());
            early = w.Create("early").AddBehaviour(new Recorder());
            early.Enabled = false;
            // early stands before this behaviour in attach order and late after it, so the start
            // pass must pick up behaviours on both sides of the one it is running.
            w.Create("switch").AddBehaviour(new Switcher(() => { early.Enabled = true; late.Enabled = true; }));
            late = w.Create("late").AddBehaviour(new Recorder());
            late.Enabled = false;
        });
        host.Frames(3);
        Assert.All(new[] { hidden, disabled, child }, r => Assert.Empty(r.Calls));
        // One entry means started exactly once, though three frames have run.
        Assert.Equal(["start"], late.Calls);
        Assert.Equal(["start"], early.Calls);

        hiddenObj.SetActive(true);
        disabled.Enabled = true;
        host.Frames(1);
        Assert.Equal(["start"], hidden.Calls);
        Assert.Equal(["start"], disabled.Calls);
        // The parent is still inactive, so the frame that started the other two must leave the
        // child waiting.
        Assert.Empty(child.Calls);

        parent.SetActive(true);
        host.Frames(2);
        Assert.Equal(["start"], child.Calls);
        Assert.True(child.Steps > 0);
    }

    /// <summary>
    /// Whether an object and its behaviours are active, kept up to date as things change, always agrees with a walk
    /// up the parents, over runs of random creations, switches, moves and destructions.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Activity_kept_as_things_change_agrees_with_a_walk_up_the_parents(int seed)
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        // A fixed seed repeats the same run of operations, so a failing case can be run again.
        var random = new Random(seed);
        var made = new List<GameObject>();
        var behaviours = new List<Recorder>();
        // Gives null about one time in four, or whenever nothing has been made yet. Destroyed
        // objects stay in made, so they can be picked as well.
        GameObject? Pick() => made.Count == 0 || random.Next(4) == 0 ? null : made[random.Next(made.Count)];
        for (var op = 0; op < 600; op++)
        {
            switch (random.Next(7))
            {
                case 0:
                case 1:
                    // A destroyed object is not used as the parent; in that case, as with null,
                    // the new object goes to the root.
                    var obj = w.Create($"o{op}", parent: Pick() is { IsDestroyed: false } p ? p : null);
                    made.Add(obj);
                    if (random.Next(3) > 0)
                    {
                        behaviours.Add(obj.AddBehaviour(new Recorder()));
                    }
                    break;
                case 2:
                    Pick()?.SetActive(random.Next(2) == 0);
                    break;
                case 3:
                    // Never under itself or its own children.
                    if (Pick() is { } child && Pick() is var parent && !IsUnder(parent, child))
                    {
                        // A null parent moves the child to the root. Whether the world position is
                        // kept is random too, and must make no difference to activity.
                        child.SetParent(parent, keepWorldPosition: random.Next(2) == 0);
                    }
                    break;
                case 4:
                    // A third of these turns destroy something, so that enough objects stay alive
                    // for the other operations. Pick may give null, which Destroy must accept.
                    if (random.Next(3) == 0)
                    {
                        w.Destroy(Pick());
                    }
                    break;
                case 5:
                    if (behaviours.Count > 0)
                    {
                        behaviours[random.Next(behaviours.Count)].Enabled = random.Next(2) == 0;
                    }
                    break;
                case 6:
                    // Frames fall at random between the changes, so the flags are checked both
                    // before and after destroyed objects are flushed.
                    host.Frame();
                    break;
            }
            // Compared after each operation and over everything made so far, destroyed objects
            // included, so a mismatch shows up at the change that caused it.
            foreach (var o in made)
            {
                Assert.Equal(ByWalk(o), o.ActiveInHierarchy);
            }
            foreach (var b in behaviours)
            {
                Assert.Equal(b.Enabled && ByWalk(b.Object), b.IsActiveAndEnabled);
            }
        }

        // Works out the answer from scratch: the object and its ancestors must be switched on and
        // not destroyed. It does not use ActiveInHierarchy, the value under test.
        static bool ByWalk(GameObject o)
        {
            for (GameObject? up = o; up != null; up = up.Parent)
            {
                if (!up.ActiveSelf || up.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }

        // Counts the object itself as being under the ancestor, which also keeps an object from
        // becoming its own parent. For null it gives false, so a move to the root is allowed.
        static bool IsUnder(GameObject? o, GameObject ancestor)
        {
            for (var up = o; up != null; up = up.Parent)
            {
                if (ReferenceEquals(up, ancestor))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>A behaviour that starts late takes its steps at its place in attach order, not after the rest.</summary>
    [Fact]
    public void A_behaviour_started_late_steps_in_attach_order()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var calls = new List<string>();
        var late = w.Create("late").AddBehaviour(new Recorder { Label = "late", Shared = calls });
        late.Enabled = false;
        var hidden = w.Create("hidden");
        hidden.SetActive(false);
        hidden.AddBehaviour(new Recorder { Label = "hidden", Shared = calls });
        w.Create("early").AddBehaviour(new Recorder { Label = "early", Shared = calls });
        // One step, in which only early can start and run; the other two are attached before it
        // but switched off.
        host.RunGameSeconds(0.02f);
        late.Enabled = true;
        hidden.SetActive(true);
        // Drops early's first start and step, so the list holds only what the next step does.
        calls.Clear();
        host.RunGameSeconds(0.02f);
        // Both waiting behaviours start before anything steps, and then the steps follow attach
        // order, with early last although it has been running longest.
        Assert.Equal(["late:start", "hidden:start", "late:step", "hidden:step", "early:step"], calls);
    }

    /// <summary>
    /// Behaviours attached while others wait (switched off, or removed before they ever ran) start in the next pass,
    /// and a waiting one switched on between two attachments starts too.
    /// </summary>
    [Fact]
    public void Behaviours_attached_while_others_wait_start_whatever_left_the_waiting_list()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var waiting = w.Create("waiting").AddBehaviour(new Recorder());
        waiting.Enabled = false;
        var doomed = w.Create("doomed");
        // Switched off before its first frame, so it is destroyed without having started and
        // leaves the waiting ones in that state.
        doomed.AddBehaviour(new Recorder()).Enabled = false;
        host.Frames(1);
        w.Destroy(doomed);
        host.Frames(1);
        var first = w.Create("first").AddBehaviour(new Recorder());
        host.Frames(1);
        Assert.Equal(["start"], first.Calls);
        var second = w.Create("second").AddBehaviour(new Recorder());
        // Switched on between attaching second and third, so a behaviour that has waited for
        // several frames must start together with newly attached ones.
        waiting.Enabled = true;
        var third = w.Create("third").AddBehaviour(new Recorder());
        host.Frames(1);
        // The exact list also rules out a second start for first, which had already started a
        // frame earlier.
        Assert.All(new[] { first, second, third, waiting }, r => Assert.Equal(["start"], r.Calls));

        // A behaviour-less object whose child waits under a hidden parent: moving it out is what switches the child on.
        var hidden = w.Create("hidden");
        hidden.SetActive(false);
        var holder = w.Create("holder", parent: hidden);
        var held = w.Create("held", parent: holder).AddBehaviour(new Recorder());
        host.Frames(1);
        Assert.Empty(held.Calls);
        // Nothing is switched on here: holder and held were on all along, and only leaving the
        // hidden parent makes them active.
        holder.SetParent(null);
        host.Frames(1);
        Assert.Equal(["start"], held.Calls);
    }

    /// <summary>
    /// A started behaviour that was switched off is passed over by the walks until something switches it on again;
    /// each way of doing so brings back its steps and frames from the next step on.
    /// </summary>
    [Theory]
    [InlineData("enabled")]
    [InlineData("own object")]
    [InlineData("ancestor")]
    [InlineData("moved under an active parent")]
    [InlineData("moved to the root")]
    public void A_behaviour_switched_off_runs_again_however_it_is_switched_on(string how)
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var grandparent = w.Create("grandparent");
        var parent = w.Create("parent", parent: grandparent);
        var obj = w.Create("obj", parent: parent);
        var other = w.Create("other");
        var hidden = w.Create("hidden");
        hidden.SetActive(false);
        var r = obj.AddBehaviour(new Recorder());
        // Two steps, enough for the behaviour to have started, so the cases deal with resuming and
        // not with a first start.
        host.RunGameSeconds(0.04f);
        Action on;
        switch (how)
        {
            case "enabled":
                r.Enabled = false;
                on = () => r.Enabled = true;
                break;
            case "own object":
                obj.SetActive(false);
                on = () => obj.SetActive(true);
                break;
            case "ancestor":
                grandparent.SetActive(false);
                on = () => grandparent.SetActive(true);
                break;
            case "moved under an active parent":
                obj.SetParent(hidden);
                on = () => obj.SetParent(other);
                break;
            // Takes the "moved to the root" case; it also makes sure that on is assigned on every
            // path.
            default:
                obj.SetParent(hidden);
                on = () => obj.SetParent(null);
                break;
        }
        var (steps, frames) = (r.Steps, r.Frames);
        host.RunGameSeconds(0.1f);
        // Nothing may be counted over 0.1 seconds of being off, neither steps nor frames.
        Assert.Equal((steps, frames), (r.Steps, r.Frames));
        on();
        host.RunGameSeconds(0.1f);
        // The full five steps of 0.1 seconds must run, so the behaviour is back from the first
        // step after the switch, with none lost or made up.
        Assert.Equal(steps + 5, r.Steps);
        Assert.True(r.Frames > frames);
    }

    [Fact]
    public void A_behaviour_switched_on_during_a_step_runs_in_it_only_when_it_comes_later_in_the_walk()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var switchOn = false;
        GameObject late = null!, early = null!;
        // The attach order is before, early, late, after. This one switches on late, which the
        // walk has still to reach, while the one attached last switches on early, which it has
        // already passed.
        w.Create("before").AddBehaviour(new Stepper(() =>
        {
            if (switchOn)
            {
                late.SetActive(true);
            }
        }));
        var earlyRecorder = (early = w.Create("early")).AddBehaviour(new Recorder());
        var lateRecorder = (late = w.Create("late")).AddBehaviour(new Recorder());
        w.Create("after").AddBehaviour(new Stepper(() =>
        {
            if (switchOn)
            {
                early.SetActive(true);
                // Cleared by the last behaviour in the walk, so the switching happens in one step
                // only.
                switchOn = false;
            }
        }));
        // Lets early and late start and step once while active, before they are switched off.
        host.RunGameSeconds(0.02f);
        early.SetActive(false);
        late.SetActive(false);
        host.RunGameSeconds(0.04f);
        var (earlySteps, lateSteps) = (earlyRecorder.Steps, lateRecorder.Steps);
        switchOn = true;
        host.RunGameSeconds(0.02f);
        // In the step that switches both on, late gains one step and early none.
        Assert.Equal((earlySteps, lateSteps + 1), (earlyRecorder.Steps, lateRecorder.Steps));
        host.RunGameSeconds(0.02f);
        // From the next step both run as usual, so early is one ahead of its earlier count and
        // late two.
        Assert.Equal((earlySteps + 1, lateSteps + 2), (earlyRecorder.Steps, lateRecorder.Steps));
    }

    [Fact]
    public void Behaviours_attached_during_a_step_are_stepped_from_the_next_one_and_the_rest_of_the_step_goes_on()
    {
        var host = TestWorld.Host();
        var w = host.Engine.World;
        var made = new List<Recorder>();
        // Enough new steppers in one call to make the list of steppers grow while it is walked.
        w.Create("spawner").AddBehaviour(new Stepper(() =>
        {
            // Spawns in the first step only; later steps find the list filled and add nothing.
            if (made.Count == 0)
            {
                for (var i = 0; i < 200; i++)
                {
                    made.Add(w.Create($"made{i}").AddBehaviour(new Recorder()));
                }
            }
        }));
        // Attached behind the spawner, so it shows whether the walk goes on after the list has
        // grown during it.
        var after = w.Create("after").AddBehaviour(new Recorder());
        host.RunGameSeconds(0.02f);
        Assert.Equal(1, after.Steps);
        Assert.Equal(200, made.Count);
        // The new behaviours are attached at the end of the order, yet the step in progress must
        // not run on into them.
        Assert.All(made, r => Assert.Equal(0, r.Steps));
        host.RunGameSeconds(0.02f);
        Assert.Equal(2, after.Steps);
        // One step each: the new ones neither miss the second step nor make up for the first.
        Assert.All(made, r => Assert.Equal(1, r.Steps));
    }

    /// <summary>
    /// Runs the given action in each fixed step, which lets a test change the world in the middle
    /// of the walk.
    /// </summary>
    private sealed class Stepper(Action onStep) : Behaviour
    {
        protected internal override void FixedStep() => onStep();
    }

    /// <summary>
    /// Runs the given action when it starts, which lets a test switch other behaviours on during
    /// the start pass.
    /// </summary>
    private sealed class Switcher(Action onStart) : Behaviour
    {
        protected internal override void Start() => onStart();
    }
}
