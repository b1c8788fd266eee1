using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Hyogen.Platform.Objects;
using Hyogen.Platform.Rendering;
using Hyogen.Platform.Timing;

namespace Hyogen.Platform.Physics;

/// <summary>
/// The 2D physics of one world. Each fixed step, in this order: bodies move by their velocities; overlapping
/// colliders are found (sweep over boxes, then exact shapes); dynamic bodies are pushed out of solid colliders; pairs
/// that began to touch are told to their objects' <see cref="IContactListener"/> behaviours, sorted by the
/// colliders' creation order (the lower one's listeners first). A pair reports again only after it has separated.
/// Queries look at the colliders as they are at the moment of the call, triggers included.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    public const int LayerCount = 32;

    private readonly World world;
    private readonly uint[] layerMasks = new uint[LayerCount];
    // What the step keeps of every collider it has seen, by record number (see Collider.Record): a still collider is
    // then taken from here without a read of the collider. Records of colliders gone are reused from the next step on,
    // once the pairs they were in are dropped.
    private Record[] records = new Record[64];
    private int recordCount;
    private readonly Stack<int> freeRecords = new();
    private readonly List<int> recordsGone = new();

    // This step's colliders as record numbers, in attach order.
    private readonly RecordList colliders = new();
    private readonly List<int> newcomers = new();

    // The layers colliders were on in the last step.
    private uint existingLayers;

    // The colliders the layer pre-filter keeps and those it leaves out, with their layers; how many colliders are on
    // each layer, the layers that makes present, and the layers that the ones left out meet.
    private readonly RecordList members = new();
    private readonly RecordList leftOut = new();
    private readonly int[] collidersOnLayer = new int[LayerCount];
    private bool membersValid;
    private long membersLastSerial = -1;
    private int membersDrops;
    private long membersLayerVersion;
    private uint membersAssumed;
    private uint membersExisting;
    private uint membersLeftOutMeet;
    private readonly SweepAndPrune broadPhase = new();

    // The records of the last step in the broad phase's order, which the next step starts its sort from. The broad
    // phase numbers its items by record, so a still collider's box stays there from step to step. How many colliders
    // were still in the last step, and whether this step's still ones are the same.
    private int[] lastOrder = new int[64];
    private int lastCount;
    private int[] order = new int[64];
    private int lastStillCount;
    private bool stillAsBefore;
    private readonly List<CandidatePair> candidates = new();
    private readonly List<CandidatePair> solidContacts = new();
    private readonly Comparison<CandidatePair> byPairOrder;
    private readonly List<Begin> begun = new();
    private readonly Dictionary<long, Touch> touching = new();
    private long step;

    // Whether a body of this step can be pushed: without one, no pair needs pushing apart.
    private bool anyPushable;

    // Known pairs met again in this step's search, counted twice when neither collider is still and once when one is;
    // the touches of this step's still colliders as it began; and the pairs known as it began.
    private long movingSeen;
    private long stillTouches;
    private int knownBefore;

    // Changes of objects up to the last gather: what changed since is not still. After a change of the rules every
    // collider is looked at afresh.
    private long lastChangesSeen;
    private bool everythingMoves = true;
    private int nextId;
    private float contactOffset = 0.01f;

    public PhysicsWorld(World world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
        Array.Fill(layerMasks, ~0u);
        byPairOrder = (x, y) => PairKey(records[x.A].Id, records[x.B].Id).CompareTo(PairKey(records[y.A].Id, records[y.B].Id));
    }

    /// <summary>
    /// A pair that touches keeps touching while its gap stays within this distance, so a body pushed out to the
    /// surface does not separate and begin again every other step.
    /// </summary>
    public float ContactOffset
    {
        get => contactOffset;
        set
        {
            contactOffset = value >= 0 && float.IsFinite(value)
                ? value
                : throw new ArgumentOutOfRangeException(nameof(value), value, "contact offset must be finite and not negative");
            everythingMoves = true;
        }
    }

    /// <summary>
    /// Whether what did not change since the last step is taken as it was (on by default): still colliders' shapes and
    /// the list of colliders that the layers in use leave out. Off, every collider is looked at afresh each step,
    /// which gives the same results more slowly.
    /// </summary>
    internal bool KeepsStillColliders { get; init; } = true;

    /// <summary>Pairs touching after the last fixed step.</summary>
    public int ContactCount => touching.Count;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        everythingMoves = true;
        if (collide)
        {
            layerMasks[a] |= 1u << b;
            layerMasks[b] |= 1u << a;
        }
        else
        {
            layerMasks[a] &= ~(1u << b);
            layerMasks[b] &= ~(1u << a);
        }
        membersValid = false;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => SetLayerCollision(a, b, !ignore);

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerMasks[a] & (1u << b)) != 0;
    }

    /// <summary>Whether the two colliders touched after the last fixed step.</summary>
    public bool IsTouching(Collider a, Collider b) =>
        a.PhysicsId != 0 && b.PhysicsId != 0 && touching.ContainsKey(PairKey(a.PhysicsId, b.PhysicsId));

    public void FixedStep(World stepWorld)
    {
        if (!ReferenceEquals(stepWorld, world))
        {
            throw new InvalidOperationException("this physics world belongs to another world");
        }
        step++;
        GatherAndMove();
        FindContacts();
        PushApart();
        DropSeparated();
        FreeRecordsGone();
        Deliver();
    }

    public void SceneCleared()
    {
        touching.Clear();
        // Colliders that survive the load are met afresh, with records of their own.
        for (var r = 0; r < recordCount; r++)
        {
            if (records[r].Collider is { } survivor)
            {
                survivor.Record = -1;
            }
        }
        Array.Clear(records, 0, recordCount);
        recordCount = 0;
        freeRecords.Clear();
        recordsGone.Clear();
        colliders.Clear();
        members.Clear();
        leftOut.Clear();
        membersValid = false;
        everythingMoves = true;
        begun.Clear();
        lastCount = 0;
        lastStillCount = 0;
        broadPhase.Clear(0);
        // No collider counts as gathered in the step before the next one.
        step++;
    }

    private void GatherAndMove()
    {
        colliders.Clear();
        var bodies = world.OfKind<Rigidbody>();
        anyPushable = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i] is Rigidbody body && body.IsActiveAndEnabled)
            {
                body.Integrate(Clock.FixedDelta);
                anyPushable |= !body.IsKinematic;
            }
        }
        // Every collider is numbered in the order it was attached, so pairs order by creation whenever they first
        // meet. A collider whose layer meets no layer that any collider is on needs no further look this step: in a
        // battle most scouting ranges wait for the placement cells and cost nothing until then. The layers in use are
        // taken from the last step; should the colliders now be on a new one that meets a collider left out, the look
        // is made again with them.
        var changesSeen = lastChangesSeen;
        lastChangesSeen = world.ChangeCount;
        var assumed = existingLayers;
        ReadMembers(assumed);
        var present = 0u;
        for (var i = 0; i < members.Count; i++)
        {
            var layer = members.LayerAt(i);
            present |= Gather(members[i], layer, LayerBit(layer), changesSeen);
        }
        var existing = membersExisting;
        existingLayers = existing;
        if ((membersLeftOutMeet & existing & ~assumed) != 0)
        {
            colliders.Clear();
            present = 0;
            foreach (var b in CollectionsMarshal.AsSpan(world.KindList<Collider>()))
            {
                var c = Unsafe.As<Collider>(b);
                if (c.Record < 0)
                {
                    // Destroyed, and dropped from the kept lists before the world lets go of it.
                    continue;
                }
                var layer = c.Layer;
                var bit = LayerBit(layer);
                if (bit == 0 || (layerMasks[layer] & existing) != 0)
                {
                    present |= Gather(c.Record, layer, bit, changesSeen);
                }
            }
        }
        // A collider none of whose layers is present this step pairs with nobody; by symmetry of the layer matrix
        // nobody looks for it either, so it is left out. Mostly every layer taken meets one present.
        var n = colliders.Count;
        if (AnyLayerAlone(present))
        {
            n = 0;
            for (var i = 0; i < colliders.Count; i++)
            {
                if ((layerMasks[colliders.LayerAt(i)] & present) != 0)
                {
                    colliders.CopySlot(i, n++);
                }
            }
            colliders.Truncate(n);
        }
        if (order.Length < n)
        {
            order = new int[Math.Max(n, order.Length * 2)];
        }
        broadPhase.Reserve(recordCount);
        stillTouches = 0;
        everythingMoves = !KeepsStillColliders;
        newcomers.Clear();
        var margin = new Vector2(contactOffset);
        var stillStayed = 0;
        var stillNow = 0;
        for (var i = 0; i < n; i++)
        {
            var record = colliders[i];
            ref var r = ref records[record];
            // Shapes are taken after every body has moved, whatever the order of the behaviours.
            var still = colliders.IsStillAt(i);
            if (still)
            {
                // Nothing under it changed, so neither did its shape, its root nor its box in the broad phase.
                stillNow++;
                stillStayed += r.StillStep == step - 1 ? 1 : 0;
                r.StillStep = step;
                stillTouches += r.TouchCount;
            }
            else
            {
                var layer = colliders.LayerAt(i);
                var shape = r.Collider.WorldShape();
                r.Shape = shape;
                r.Root = RootOf(r.Object).Serial;
                broadPhase.Set(record, shape.Min - margin, shape.Max + margin, 1u << layer, layerMasks[layer]);
            }
            broadPhase.MarkStill(record, still);
            if (r.SweepStep != step - 1)
            {
                newcomers.Add(record);
            }
            r.SweepStep = step;
        }
        stillAsBefore = stillNow == stillStayed && stillStayed == lastStillCount;
        lastStillCount = stillNow;
        // Last step's order, less the colliders gone from this one, then the newcomers. Mostly none is gone: every
        // collider of this step that is no newcomer was in the last one, and when they are as many, that is all of them.
        var kept = 0;
        if (n - newcomers.Count == lastCount)
        {
            lastOrder.AsSpan(0, lastCount).CopyTo(order);
            kept = lastCount;
        }
        else
        {
            for (var k = 0; k < lastCount; k++)
            {
                var record = lastOrder[k];
                if (records[record].SweepStep == step)
                {
                    order[kept++] = record;
                }
            }
        }
        foreach (var record in newcomers)
        {
            order[kept++] = record;
        }
        if (kept != n)
        {
            // A collider missing from the order, or one twice in it, would pair the wrong colliders.
            throw new InvalidOperationException($"the broad phase's order holds {kept} of {n} colliders");
        }
    }

    /// <summary>
    /// Brings <see cref="members"/> up to date: every collider of the world, numbered in attach order, less those whose
    /// layer meets none of <paramref name="assumed"/>, which are kept apart. The whole list is read again only after a
    /// collider's object changed layer or the layers assumed or their rules changed; else only the newcomers at its
    /// end, and after a flush the colliders gone are dropped from both lists.
    /// </summary>
    private void ReadMembers(uint assumed)
    {
        var index = world.OfKind<Collider>();
        var all = CollectionsMarshal.AsSpan(index.Items);
        var from = all.Length;
        if (index.Drops != membersDrops)
        {
            membersDrops = index.Drops;
            DropGone(members);
            DropGone(leftOut);
            membersLeftOutMeet = 0;
            for (var i = 0; i < leftOut.Count; i++)
            {
                membersLeftOutMeet |= layerMasks[leftOut.LayerAt(i)];
            }
        }
        if (!membersValid || !KeepsStillColliders || world.LayerVersion != membersLayerVersion || assumed != membersAssumed)
        {
            members.Clear();
            leftOut.Clear();
            Array.Clear(collidersOnLayer);
            from = 0;
            membersLeftOutMeet = 0;
            membersLayerVersion = world.LayerVersion;
            membersAssumed = assumed;
            membersValid = true;
        }
        else
        {
            // The world's list is in attach order and only grows at its end between flushes.
            while (from > 0 && all[from - 1].AttachSerial > membersLastSerial)
            {
                from--;
            }
        }
        for (var i = from; i < all.Length; i++)
        {
            var c = Unsafe.As<Collider>(all[i]);
            if (c.PhysicsId == 0)
            {
                c.PhysicsId = ++nextId;
            }
            if (c.Record < 0)
            {
                c.Record = NewRecord(c);
            }
            var layer = c.Layer;
            var bit = LayerBit(layer);
            if (bit != 0)
            {
                collidersOnLayer[layer]++;
                if ((layerMasks[layer] & assumed) == 0)
                {
                    membersLeftOutMeet |= layerMasks[layer];
                    leftOut.Add(c.Record, layer, still: false);
                    continue;
                }
            }
            members.Add(c.Record, layer, still: false);
        }
        if (all.Length > 0)
        {
            membersLastSerial = all[^1].AttachSerial;
        }
        membersExisting = 0;
        for (var layer = 0; layer < LayerCount; layer++)
        {
            membersExisting |= collidersOnLayer[layer] > 0 ? 1u << layer : 0;
        }
    }

    /// <summary>
    /// Drops the destroyed colliders from a kept list, and from the count of their layer; their records are let go of
    /// at the end of the step.
    /// </summary>
    private void DropGone(RecordList list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (records[r].Object.IsDestroyed)
            {
                records[r].Collider.Record = -1;
                recordsGone.Add(r);
                var layer = list.LayerAt(i);
                if (LayerBit(layer) != 0)
                {
                    collidersOnLayer[layer]--;
                }
            }
            else
            {
                list.CopySlot(i, kept++);
            }
        }
        list.Truncate(kept);
    }

    private int NewRecord(Collider c)
    {
        if (!freeRecords.TryPop(out var r))
        {
            if (recordCount == records.Length)
            {
                Array.Resize(ref records, records.Length * 2);
            }
            r = recordCount++;
        }
        records[r] = new Record { Collider = c, Object = c.Object, Id = c.PhysicsId, SweepStep = -1 };
        return r;
    }

    /// <summary>The records of colliders dropped in this step, free now that no pair holds them.</summary>
    private void FreeRecordsGone()
    {
        foreach (var r in recordsGone)
        {
            records[r] = default;
            freeRecords.Push(r);
        }
        recordsGone.Clear();
    }

    /// <summary>Whether a layer of <paramref name="present"/> meets no layer of it.</summary>
    private bool AnyLayerAlone(uint present)
    {
        for (var bits = present; bits != 0; bits &= bits - 1)
        {
            if ((layerMasks[BitOperations.TrailingZeroCount(bits)] & present) == 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Takes the collider into this step if it takes part: as it was, when it was in the last step and nothing under
    /// it changed since (then it is still active, enabled and valid, and its shape is the one kept); else when it is
    /// active, enabled and on a valid layer now. Returns its layer bit if taken.
    /// </summary>
    private uint Gather(int record, int layer, uint bit, long changesSeen)
    {
        ref var r = ref records[record];
        if (r.SweepStep == step - 1 && !everythingMoves && UnchangedSince(r.Object, changesSeen))
        {
            colliders.Add(record, layer, still: true);
            return bit;
        }
        var c = r.Collider;
        if (c.TakesPartInContacts && c.IsActiveAndEnabled && (bit != 0 || RefuseLayer(c)))
        {
            colliders.Add(record, layer, still: false);
            return bit;
        }
        return 0;
    }

    private bool IsStill(int record) => records[record].StillStep == step && records[record].SweepStep == step;

    /// <summary>Neither the object nor any above it noted a change after <paramref name="since"/>.</summary>
    private static bool UnchangedSince(GameObject obj, long since)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.ChangedAt > since)
            {
                return false;
            }
        }
        return true;
    }

    private static uint LayerBit(int layer) => layer is >= 0 and < LayerCount ? 1u << layer : 0;

    private void FindContacts()
    {
        var n = colliders.Count;
        broadPhase.CollectPairs(order.AsSpan(0, n), candidates, stillAsBefore);
        (lastOrder, order) = (order, lastOrder);
        lastCount = n;
        solidContacts.Clear();
        begun.Clear();
        movingSeen = 0;
        knownBefore = touching.Count;
        foreach (var candidate in candidates)
        {
            // The broad phase numbers by record; a pair is taken in creation order, the older collider first.
            var (i, j) = records[candidate.A].Id < records[candidate.B].Id ? candidate : new CandidatePair(candidate.B, candidate.A);
            ref var factsA = ref records[i];
            ref var factsB = ref records[j];
            var separation = Shape.Separation(factsA.Shape, factsB.Shape);
            if (separation > contactOffset)
            {
                continue;
            }
            if (factsA.Root == factsB.Root)
            {
                continue;
            }
            if (separation >= 0 && (factsA.TouchCount == 0 || factsB.TouchCount == 0))
            {
                // Merely near each other and not a known pair: spares a look-up for every pair of adjacent cells.
                continue;
            }
            var key = PairKey(factsA.Id, factsB.Id);
            ref var seen = ref CollectionsMarshal.GetValueRefOrNullRef(touching, key);
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref seen))
            {
                if (seen.Step == step)
                {
                    continue;
                }
                seen.Step = step;
                movingSeen += (factsA.StillStep == step ? 0 : 1) + (factsB.StillStep == step ? 0 : 1);
            }
            else if (separation < 0)
            {
                touching.Add(key, new Touch { Step = step, A = i, B = j });
                factsA.TouchCount++;
                factsB.TouchCount++;
                begun.Add(new Begin(key, factsA.Collider, factsB.Collider));
            }
            else
            {
                continue;
            }
            // Only a pair with a body to push needs pushing apart.
            if (separation < 0 && anyPushable && NeedsPushing(factsA.Collider, factsB.Collider))
            {
                solidContacts.Add(new CandidatePair(i, j));
            }
        }
    }

    private static bool NeedsPushing(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && (a.Body is { IsPushable: true } || b.Body is { IsPushable: true });

    private void PushApart()
    {
        // One order for the pushes, the pairs' creation order, whatever order the broad phase found them in.
        if (solidContacts.Count > 1)
        {
            solidContacts.Sort(byPairOrder);
        }
        foreach (var (i, j) in solidContacts)
        {
            ref var a = ref records[i];
            ref var b = ref records[j];
            var separation = Shape.Separation(a.Shape, b.Shape, out var normal);
            if (separation >= 0)
            {
                continue;
            }
            var bodyA = a.Collider.Body;
            var bodyB = b.Collider.Body;
            var pushA = bodyA is { IsPushable: true };
            var pushB = bodyB is { IsPushable: true } && !ReferenceEquals(bodyA, bodyB);
            if (!pushA && !pushB)
            {
                continue;
            }
            var depth = -separation;
            var shareA = pushA && pushB ? 0.5f : pushA ? 1f : 0f;
            if (pushA)
            {
                var delta = -normal * depth * shareA;
                bodyA!.Position += delta;
                // The body moved, so its collider is taken afresh next step; the kept shape only serves this step.
                a.Shape = a.Shape.MovedBy(delta);
            }
            if (pushB)
            {
                var delta = normal * depth * (1f - shareA);
                bodyB!.Position += delta;
                b.Shape = b.Shape.MovedBy(delta);
            }
        }
    }

    private void DropSeparated()
    {
        // Pairs of two still colliders were not looked at and touch as they did. Most steps every other known pair was
        // met again; then there is nothing to look for. The pairs with one still collider are the still colliders'
        // touches less twice the pairs of two, so the sum below is exact only when none of the others was missed.
        if (movingSeen == 2L * knownBefore - stillTouches)
        {
            return;
        }
        foreach (var (key, seen) in touching)
        {
            if (seen.Step != step && !(IsStill(seen.A) && IsStill(seen.B)))
            {
                records[seen.A].TouchCount--;
                records[seen.B].TouchCount--;
                touching.Remove(key);
            }
        }
    }

    private void Deliver()
    {
        if (begun.Count == 0)
        {
            return;
        }
        begun.Sort(static (x, y) => x.Key.CompareTo(y.Key));
        // Listeners may add contacts of their own making only from the next step on, so the list stays as it is.
        foreach (var b in begun)
        {
            Tell(b.Low, b.High);
            Tell(b.High, b.Low);
        }
        begun.Clear();
    }

    /// <summary>
    /// Calls every listener on the collider's object, also disabled ones, and stops as soon as either collider was
    /// destroyed or switched off by an earlier call.
    /// </summary>
    private static void Tell(Collider self, Collider other)
    {
        var behaviours = self.Object.Behaviours;
        var count = behaviours.Count;
        for (var k = 0; k < count; k++)
        {
            if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
            {
                return;
            }
            if (behaviours[k] is IContactListener listener)
            {
                listener.OnContactBegin(self, other);
            }
        }
    }

    /// <summary>
    /// The collider hit by a ray from the camera along +z through a screen point: of the colliders that contain
    /// the world point under it, the one with the smallest z (drawn on top), ties to the earliest made. With a
    /// length limit only colliders whose z lies within that distance of the camera's z count, on either side of it.
    /// </summary>
    public Collider? RaycastFromCamera(Camera camera, Vector2 screenPoint, float maxLength = float.PositiveInfinity, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (float.IsNaN(maxLength) || maxLength < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxLength), maxLength, "ray length must not be negative");
        }
        var point = camera.ScreenToWorld(screenPoint);
        var cameraZ = camera.Object.Position.Z;
        Collider? best = null;
        var behaviours = world.OfKind<Collider>();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not Collider c || !Queryable(c, layerMask))
            {
                continue;
            }
            var z = c.Depth;
            if (MathF.Abs(z - cameraZ) <= maxLength && (best == null || z < best.Depth) && c.OverlapPoint(point))
            {
                best = c;
            }
        }
        return best;
    }

    /// <summary>Every collider containing the point, in creation order.</summary>
    public List<Collider> OverlapPoint(Vector2 point, int layerMask = ~0)
    {
        var results = new List<Collider>();
        OverlapPoint(point, results, layerMask);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int OverlapPoint(Vector2 point, List<Collider> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var behaviours = world.OfKind<Collider>();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider c && Queryable(c, layerMask) && c.OverlapPoint(point))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    /// <summary>Every collider overlapping the circle (touching its edge is not enough), in creation order.</summary>
    public List<Collider> OverlapCircle(Vector2 center, float radius, int layerMask = ~0)
    {
        var results = new List<Collider>();
        OverlapCircle(center, radius, results, layerMask);
        return results;
    }

    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = ~0)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "radius must be finite and not negative");
        }
        results.Clear();
        var behaviours = world.OfKind<Collider>();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Collider c && Queryable(c, layerMask) && c.OverlapCircle(center, radius))
            {
                results.Add(c);
            }
        }
        return results.Count;
    }

    private static bool Queryable(Collider c, int layerMask) =>
        c.IsActiveAndEnabled && c.Layer is >= 0 and < LayerCount && ((uint)layerMask & (1u << c.Layer)) != 0;

    /// <summary>Says once that the collider's layer is outside 0..31; it takes part in nothing.</summary>
    private bool RefuseLayer(Collider c)
    {
        if (!c.LayerWarned)
        {
            c.LayerWarned = true;
            world.Engine.Log.Warn($"collider on '{c.Object.Name}' has layer {c.Layer}, outside 0..31: it takes part in nothing");
        }
        return false;
    }

    private static GameObject RootOf(GameObject obj)
    {
        while (obj.Parent != null)
        {
            obj = obj.Parent;
        }
        return obj;
    }

    private static long PairKey(int a, int b) =>
        a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "layers are numbered 0..31");
        }
    }

    private readonly record struct Begin(long Key, Collider Low, Collider High);

    /// <summary>A touching pair: the step that last met it and the records of its two colliders.</summary>
    private struct Touch
    {
        public long Step;
        public int A;
        public int B;
    }

    /// <summary>What the step keeps of one collider between steps.</summary>
    private struct Record
    {
        public Collider Collider;
        public GameObject Object;

        /// <summary>Its shape as the step last took it; used again while nothing under it changed.</summary>
        public Shape Shape;

        /// <summary>The serial of its root object when its shape was last taken.</summary>
        public long Root;

        /// <summary>The last step that gathered it, and the last step that swept it as still.</summary>
        public long SweepStep;
        public long StillStep;

        public int Id;

        /// <summary>Pairs it is in after the last fixed step.</summary>
        public int TouchCount;
    }
}
