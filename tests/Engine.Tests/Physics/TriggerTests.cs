/*
 * Checks which trigger callbacks a physics step delivers, to which objects and in what order. A
 * logging component writes each callback as text into a list shared by the whole thread; a test
 * makes a headless host, builds a small scene, changes it, steps the host and then takes the
 * entries and so empties the list. The first test class does this with scenes of a few objects,
 * plus one crowd checked against a brute force search. The second plays the same random
 * battlefield twice, once with the physics in its plain mode and once without, and demands
 * identical logs.
 */
using System.Numerics;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Engine.Physics;

namespace Hivefront.Engine.Tests.Physics;

/// <summary>Records trigger callbacks as "kind:self<-other" into a shared log.</summary>
public class TriggerLog : MonoBehaviour
{
    // Per thread: tests side by side each hear their own world's callbacks.
    [ThreadStatic] static List<string>? t_log;
    /// <summary>
    /// Created on first use rather than by an initializer, because the initializer of a
    /// thread-static field runs on one thread only and the others would find null.
    /// </summary>
    public static List<string> Log => t_log ??= new();
    /// <summary>
    /// Runs after the entry has been logged, so a hook that switches its own object off doesn't
    /// lose the entry that set it off.
    /// </summary>
    public Action<TriggerLog, Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add($"enter:{Name}<-{other.Name}");
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerExit(Collider other) => Log.Add($"exit:{Name}<-{other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Log.Add($"stay:{Name}<-{other.Name}");

    /// <summary>
    /// Empties the log as it reads it, so each call returns only what came since the last one. Stay
    /// entries left out of the result are thrown away too, not kept for a later call.
    /// </summary>
    public static List<string> Take(bool withStay = false)
    {
        // The ToList has to come before the Clear: Where is lazy and would otherwise read a list
        // that is already empty.
        var list = Log.Where(e => withStay || !e.StartsWith("stay")).ToList();
        Log.Clear();
        return list;
    }
}

public class TriggerTests
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this drops whatever an earlier test left
    /// in the log of the same thread.
    /// </summary>
    public TriggerTests() => TriggerLog.Log.Clear();

    /// <summary>A kinematic sphere trigger (a bullet) and a static box (a unit) that both log.</summary>
    static (GameObject Bullet, GameObject Unit) BulletAndUnit(Vector3 bulletAt)
    {
        // Only the bullet is a trigger and only it has a body, which is enough for the pair to
        // report. As both objects log, one overlap gives two entries, one from each side.
        var unit = new GameObject("unit");
        unit.AddComponent<BoxCollider>();
        unit.AddComponent<TriggerLog>();
        var bullet = new GameObject("bullet");
        bullet.Transform.Position = bulletAt;
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        bullet.AddComponent<Rigidbody>().IsKinematic = true;
        bullet.AddComponent<TriggerLog>();
        return (bullet, unit);
    }

    [Fact]
    public void EnterOncePerOverlapStayWhileInsideExitOnLeavingBothSidesHear()
    {
        var host = new HeadlessHost(0.02f);
        var (bullet, _) = BulletAndUnit(new Vector3(-3, 0, 0));
        host.Step();
        // Asks for stays as well, so a pair wrongly taken as already overlapping would show up
        // here too.
        Assert.Empty(TriggerLog.Take(withStay: true));

        bullet.Transform.Position = new Vector3(-0.8f, 0, 0);
        host.Step();
        // Both lists are sorted because the test doesn't fix which side hears first.
        Assert.Equal(new[] { "enter:unit<-bullet", "enter:bullet<-unit" }.Order(), TriggerLog.Take().Order());

        host.Step(3);
        List<string> stays = TriggerLog.Take(withStay: true);
        // Three steps times two listeners gives 6. The Take above has already emptied the log, so
        // nothing from the entering step is counted.
        Assert.Equal(6, stays.Count);
        Assert.All(stays, e => Assert.StartsWith("stay:", e));

        bullet.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        Assert.Equal(new[] { "exit:unit<-bullet", "exit:bullet<-unit" }.Order(), TriggerLog.Take().Order());
        host.Step(2);
        Assert.Empty(TriggerLog.Take(withStay: true));

        // A second pass is a second overlap.
        bullet.Transform.Position = Vector3.Zero;
        host.Step();
        // Exactly two, one for each side: the finished first overlap must neither suppress the new
        // enters nor double them.
        Assert.Equal(2, TriggerLog.Take().Count(e => e.StartsWith("enter")));
    }

    [Theory]
    // Which pairs report: at least one trigger, and at least one side moving with a body.
    [InlineData(true, false, false, false, false)]  // static trigger, static solid: nothing
    [InlineData(true, true, false, false, true)]    // trigger with a body, static solid
    [InlineData(false, true, true, false, true)]    // solid with a body, static trigger
    [InlineData(false, true, false, true, false)]   // two solids: contacts, not triggers
    [InlineData(true, true, true, true, true)]      // two triggers with bodies
    public void PairsReportWhenOneIsATriggerAndOneHasABody(bool aTrigger, bool aBody, bool bTrigger, bool bBody, bool reports)
    {
        var host = new HeadlessHost(0.02f);
        GameObject a = new("a"), b = new("b");
        a.AddComponent<SphereCollider>().IsTrigger = aTrigger;
        b.AddComponent<SphereCollider>().IsTrigger = bTrigger;
        if (aBody) a.AddComponent<Rigidbody>().IsKinematic = true;
        if (bBody) b.AddComponent<Rigidbody>().IsKinematic = true;
        a.AddComponent<TriggerLog>();
        b.AddComponent<TriggerLog>();
        b.Transform.Position = new Vector3(0.5f, 0, 0);
        host.Step();
        // Both objects log, so a reporting pair gives one enter on each side. Two triggers that
        // both have bodies are still one pair, with 2 entries and not 4.
        Assert.Equal(reports ? 2 : 0, TriggerLog.Take().Count);
    }

    [Fact]
    public void DisabledCollidersAndInactiveObjectsTakeNoPart()
    {
        var host = new HeadlessHost(0.02f);
        var (bullet, unit) = BulletAndUnit(Vector3.Zero);
        var box = unit.GetComponent<BoxCollider>()!;
        // The bullet sits right on the unit, so the disabled collider is the only thing that keeps
        // the pair from reporting.
        box.Enabled = false;
        host.Step(3);
        Assert.Empty(TriggerLog.Take(withStay: true));

        box.Enabled = true;
        bullet.SetActive(false);
        host.Step(3);
        Assert.Empty(TriggerLog.Take(withStay: true));

        bullet.SetActive(true);
        host.Step();
        // Neither object has moved. Coming back into the simulation has to start the overlap by
        // itself, with one enter on each side.
        Assert.Equal(2, TriggerLog.Take().Count(e => e.StartsWith("enter")));
    }

    /// <summary>
    /// These strings must match the cases of the switch below. A name without a case would change
    /// nothing, and the test would fail for want of an exit.
    /// </summary>
    public static TheoryData<string> Leavers => new() { "disable collider", "deactivate bullet", "destroy unit" };

    [Theory]
    [MemberData(nameof(Leavers))]
    public void LeavingTheSimulationWhileOverlappingEndsThePairWithAnExit(string how)
    {
        var host = new HeadlessHost(0.02f);
        var (bullet, unit) = BulletAndUnit(Vector3.Zero);
        host.Step();
        // Drops the enters of the first step, so that the events read later can only come from the
        // pair's ending.
        TriggerLog.Take();

        switch (how)
        {
            case "disable collider": unit.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate bullet": bullet.SetActive(false); break;
            case "destroy unit": EngineObject.Destroy(unit); break;
        }
        // Destruction happens at the end of the frame, so its exit comes a step later than the others.
        host.Step(2);
        List<string> events = TriggerLog.Take();
        // A destroyed object hears nothing; an inactive one still hears its exit,
        // so it can drop the other from its own lists before it is handed out again.
        string[] expected = how == "destroy unit"
            ? new[] { "exit:bullet<-unit" }
            : new[] { "exit:bullet<-unit", "exit:unit<-bullet" };
        // Only the events are sorted, so the expected entries above have to be written in sorted
        // order: bullet before unit.
        Assert.Equal(expected, events.Order());
        host.Step(2);
        // The exit must come once only, and no stay may follow it.
        Assert.Empty(TriggerLog.Take(withStay: true));
    }

    [Fact]
    public void ReturnedAndHandedOutAgainBetweenStepsIsANewOverlap()
    {
        var host = new HeadlessHost(0.02f);
        var (bullet, _) = BulletAndUnit(Vector3.Zero);
        host.Step();
        TriggerLog.Take();
        // No step runs between the two calls, so the next one finds the same objects active in the
        // same places. Comparing overlaps from step to step would show no change; the switching
        // itself has to end the old pair.
        bullet.SetActive(false);
        bullet.SetActive(true);
        host.Step();
        List<string> events = TriggerLog.Take();
        // Each half is sorted by itself: the order of the two sides is left open, but both exits
        // must come before both enters.
        Assert.Equal(new[] { "exit:bullet<-unit", "exit:unit<-bullet", "enter:bullet<-unit", "enter:unit<-bullet" },
            events.Take(2).Order().Concat(events.Skip(2).Order()));
    }

    [Fact]
    public void EveryEnterOfAStepIsDeliveredEvenAfterACallbackDeactivatedTheObject()
    {
        // A bullet that ends on its first hit still handles the second enemy it entered in the same step.
        var host = new HeadlessHost(0.02f);
        var bullet = new GameObject("bullet");
        bullet.AddComponent<SphereCollider>().IsTrigger = true;
        bullet.AddComponent<Rigidbody>().IsKinematic = true;
        var log = bullet.AddComponent<TriggerLog>();
        // Switches the bullet off during its first enter, while the second one of the same step is
        // still to be delivered.
        log.OnEnter = (self, _) => self.GameObject.SetActive(false);
        // Each enemy reaches to within 0.4 − 0.3 = 0.1 of the bullet's centre, so the bullet
        // enters both in one step. The enemies are 0.8 apart with radii adding up to 0.6, so they
        // don't touch each other.
        foreach (float x in new[] { -0.4f, 0.4f })
        {
            var enemy = new GameObject("enemy" + x);
            enemy.Transform.Position = new Vector3(x, 0, 0);
            enemy.AddComponent<SphereCollider>().Radius = 0.3f;
        }
        host.Step();
        Assert.Equal(2, TriggerLog.Take().Count(e => e.StartsWith("enter:bullet")));
        // Shows that the hook really ran; without it the count above would prove nothing.
        Assert.False(bullet.ActiveSelf);
    }

    [Fact]
    public void ChildCollidersBelongToTheParentBodyAndItsObjectHearsToo()
    {
        var host = new HeadlessHost(0.02f);
        var unit = new GameObject("unit");
        unit.AddComponent<Rigidbody>().IsKinematic = true;
        unit.AddComponent<TriggerLog>();
        // Has a collider but no body of its own, so its collider attaches to the body on the
        // parent.
        var part = new GameObject("part", unit.Transform);
        var box = part.AddComponent<BoxCollider>();
        part.AddComponent<TriggerLog>();
        var area = new GameObject("area");
        area.AddComponent<BoxCollider>().IsTrigger = true;
        area.AddComponent<TriggerLog>();

        Assert.Same(unit.GetComponent<Rigidbody>(), box.AttachedRigidbody);
        host.Step();
        // One overlap gives three entries: the area hears the part, the object holding the
        // collider, and not the unit; the part hears the area; and the unit hears it through its
        // body.
        Assert.Equal(new[] { "enter:area<-part", "enter:part<-area", "enter:unit<-area" }, TriggerLog.Take().Order());
    }

    [Fact]
    public void ABodyAddedLaterStartsThePairAndRemovingItEndsIt()
    {
        var host = new HeadlessHost(0.02f);
        var area = new GameObject("area");
        area.AddComponent<BoxCollider>().IsTrigger = true;
        area.AddComponent<TriggerLog>();
        var unit = new GameObject("unit");
        unit.AddComponent<SphereCollider>();
        host.Step(2);
        Assert.Empty(TriggerLog.Take(withStay: true));

        var rb = unit.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        host.Step();
        // The unit carries no log, so the area's entry is the only one and nothing needs sorting.
        Assert.Equal(new[] { "enter:area<-unit" }, TriggerLog.Take());
        EngineObject.Destroy(rb);
        // Two steps, since the body is destroyed only at the end of the first one's frame and the
        // pair ends in the step after it.
        host.Step(2);
        Assert.Equal(new[] { "exit:area<-unit" }, TriggerLog.Take());
        host.Step(2);
        Assert.Empty(TriggerLog.Take(withStay: true));
    }

    [Fact]
    public void ACrowdOfMovingTriggersFindsExactlyTheOverlappingPairs()
    {
        // Broad phase against brute force: random boxes and capsules, trigger spheres moving every step. A sphere
        // meets a collider exactly when the collider's closest point to its centre lies within its radius.
        var host = new HeadlessHost(0.02f);
        // A fixed seed gives the same layout on every run, so a failure can be repeated.
        var rng = new Random(7);
        var movers = new List<GameObject>();
        var statics = new List<Collider>();
        for (int i = 0; i < 150; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 40, rng.NextSingle() * 2, rng.NextSingle() * 40);
            go.Transform.Rotation = Transform.Euler(0, rng.NextSingle() * 360, 0);
            Collider c = i % 2 == 0 ? go.AddComponent<BoxCollider>() : go.AddComponent<CapsuleCollider>();
            statics.Add(c);
        }
        var counter = new Dictionary<string, int>();
        for (int i = 0; i < 40; i++)
        {
            var go = new GameObject("m" + i);
            go.Transform.Position = new Vector3(rng.NextSingle() * 40, 1, rng.NextSingle() * 40);
            go.AddComponent<SphereCollider>().IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<TriggerLog>();
            movers.Add(go);
        }
        for (int frame = 0; frame < 30; frame++)
        {
            // Moved before the step and not again until the comparison, so the brute force below
            // sees the same positions as the physics did.
            foreach (GameObject m in movers) m.Transform.Position += new Vector3(0.3f, 0, 0.2f);
            host.Step();
            // Tests every mover against every static collider, 40 × 150 = 6000 pairs a frame.
            var expected = new HashSet<string>();
            foreach (GameObject m in movers)
            {
                Vector3 c = m.Transform.Position;
                float r = m.GetComponent<SphereCollider>()!.Radius;
                foreach (Collider s in statics)
                    if (Vector3.Distance(s.ClosestPoint(c), c) <= r) expected.Add($"{m.Name}<-{s.Name}");
            }
            // An enter or a stay both mean overlapping in this step, so the kind is cut off:
            // "enter:m3<-s12" becomes "m3<-s12". Pairs of two movers are dropped because the brute
            // force covers static colliders only, and the set merges an enter and a stay of the
            // same pair.
            var seen = TriggerLog.Take(withStay: true).Where(e => !e.StartsWith("exit")).Select(e => e[(e.IndexOf(':') + 1)..])
                .Where(e => e.StartsWith('m') && e.Contains("<-s")).ToHashSet();
            Assert.Equal(expected.Order(), seen.Order());
            counter[frame.ToString()] = seen.Count;
        }
        // Guards against a layout where nothing ever meets, in which case the empty sets would
        // agree in every frame.
        Assert.True(counter.Values.Sum() > 20, "the crowd should meet something");
    }
}

public class TriggerSearchTests
{
    public enum Field { Mixed, Zoned, Crowd, Shots }

    /// <summary>
    /// A battlefield: solid and trigger movers of very different sizes (some with a child collider, some not
    /// detecting collisions), static solids and triggers, crates falling onto the ground (not among only shots), an
    /// oversized trigger zone (Zoned); in a Crowd few small movers are triggers, among Shots all movers are;
    /// and every step random moves, trigger flags flipped, colliders switched off and on, bodies added and
    /// destroyed, parts handed to another body, crates pushed and turned kinematic or back. Returns every callback in the order delivered, and where the crates
    /// are after every step. <paramref name="reference"/>: every mover searches, and the movers are listed afresh
    /// every step.
    /// </summary>
    static List<string> Run(int seed, Field field, bool reference)
    {
        var host = new HeadlessHost(0.02f);
        // Set before anything is built or stepped, so the whole run uses one mode.
        World.Current.Physics.PlainStep = reference;
        // The test calls this method twice on one thread, and the log of the first run must not
        // lead into the second.
        TriggerLog.Log.Clear();
        // Both runs draw from the same seed, so they build and disturb the same field. Some draws
        // further down depend on the state of the scene, such as whether a body exists, so once
        // the runs differ in that state the numbers that follow differ as well.
        var rng = new Random(seed);
        var movers = new List<GameObject>();
        var colliders = new List<Collider>();
        Collider Add(GameObject go, bool trigger)
        {
            // The factor runs from 0.5 to 1.5, so sizes go from 0.1 up to 13.5. A Crowd draws from
            // the first two sizes only and stays below 1.5.
            float size = rng.Next(field == Field.Crowd ? 2 : 4) switch { 0 => 0.2f, 1 => 1f, 2 => 3f, _ => 9f } * (0.5f + rng.NextSingle());
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<SphereCollider>(),
                1 => go.AddComponent<CapsuleCollider>(),
                _ => go.AddComponent<BoxCollider>(),
            };
            switch (c)
            {
                case SphereCollider s: s.Radius = size * 0.5f; break;
                case CapsuleCollider k: k.Radius = size * 0.3f; k.Height = size; k.Direction = rng.Next(3); break;
                case BoxCollider b: b.Size = new Vector3(size, size * 0.5f, size * (0.3f + rng.NextSingle())); break;
            }
            c.IsTrigger = trigger;
            go.AddComponent<TriggerLog>();
            // The random changes pick from this list. The floor, the zone and the first crates
            // don't go through Add, so their colliders are never flipped or switched off.
            colliders.Add(c);
            return c;
        }
        // The Crowd packs the same number of objects into 32 × 32 instead of 60 × 60, about a
        // quarter of the area.
        float spread = field == Field.Crowd ? 32 : 60;
        Vector3 Somewhere() => new((rng.NextSingle() - 0.5f) * spread, rng.NextSingle() * 2, (rng.NextSingle() - 0.5f) * spread);

        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -1, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var crates = new List<Rigidbody>();
        // Shots starts with no crates, but the list can still fill later, when a random change
        // gives a collider's object a body that isn't kinematic.
        for (int i = 0; i < (field == Field.Shots ? 0 : 12); i++)
        {
            var go = new GameObject("c" + i);
            go.Transform.Position = Somewhere() + new Vector3(0, 3, 0);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            go.AddComponent<TriggerLog>();
            crates.Add(go.AddComponent<Rigidbody>());
        }
        var parts = new List<GameObject>();
        if (field == Field.Zoned)
        {
            var zone = new GameObject("zone");
            // Far longer than the field, so it spans all of it along X, but it covers only z from
            // −10 to 10: movers go in and out across its long sides.
            zone.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 20);
            zone.GetComponent<BoxCollider>()!.IsTrigger = true;
            zone.AddComponent<TriggerLog>();
        }
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("s" + i);
            go.Transform.Position = Somewhere();
            Add(go, rng.Next(4) == 0);
        }
        for (int i = 0; i < 120; i++)
        {
            var go = new GameObject("m" + i);
            go.Transform.Position = Somewhere();
            go.Transform.Rotation = Transform.Euler(0, rng.NextSingle() * 360, 0);
            Add(go, field switch { Field.Shots => true, Field.Crowd => rng.Next(40) == 0, _ => rng.Next(5) == 0 });
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.DetectCollisions = rng.Next(10) != 0;
            // About one mover in six, some 20 of 120, gets a child whose collider belongs to the
            // mover's body. The random changes index into parts without a check, so a new seed
            // must yield at least one.
            if (rng.Next(6) == 0)
            {
                var part = new GameObject("m" + i + "part", go.Transform);
                part.Transform.LocalPosition = new Vector3(1, 0, 0);
                Add(part, field == Field.Shots || rng.Next(3) == 0);
                parts.Add(part);
            }
            movers.Add(go);
        }
        for (int step = 0; step < 60; step++)
        {
            // Marks the step in the log, so a callback that comes a step early or late breaks the
            // comparison even if the callbacks keep their order.
            TriggerLog.Log.Add("step " + step);
            foreach (GameObject m in movers)
                if (rng.Next(3) > 0) m.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 2f;
            // Four changes a step, which may hit the same object, so combinations within one step
            // are exercised too.
            for (int k = 0; k < 4; k++)
            {
                Collider c = colliders[rng.Next(colliders.Count)];
                GameObject mover = movers[rng.Next(movers.Count)];
                switch (rng.Next(8))
                {
                    // Shots stay shots: only static colliders change their flag there.
                    case 0:
                        if (field != Field.Shots || c.AttachedRigidbody is null) c.IsTrigger = !c.IsTrigger;
                        break;
                    case 1: c.Enabled = !c.Enabled; break;
                    case 2: mover.SetActive(rng.Next(2) == 0); break;
                    case 3:
                        // The mover may have lost its body through an earlier change, so it is
                        // looked up each time.
                        if (mover.GetComponent<Rigidbody>() is { } rb) rb.DetectCollisions = !rb.DetectCollisions;
                        break;
                    case 4:
                        // Removes a body if there is one. Otherwise two times in three a kinematic
                        // one is added, else one that the simulation moves, which joins the
                        // crates. A crate made this way can be destroyed here later and stays in
                        // the list, hence the IsDestroyed checks.
                        if (c.GameObject.GetComponent<Rigidbody>() is { } body) EngineObject.Destroy(body);
                        else if (rng.Next(3) > 0) c.GameObject.AddComponent<Rigidbody>().IsKinematic = true;
                        else crates.Add(c.GameObject.AddComponent<Rigidbody>());
                        break;
                    case 5:
                        // Parts are only ever hung under movers, and movers never under parts, so
                        // the hierarchy can't form a loop.
                        parts[rng.Next(parts.Count)].Transform.SetParent(mover.Transform, true);
                        break;
                    case 6:
                        if (crates.Count > 0)
                        {
                            // Pushed, then perhaps held still before the step (the push must not carry over).
                            Rigidbody crate = crates[rng.Next(crates.Count)];
                            if (crate.IsDestroyed) break;
                            crate.AddForce(new Vector3(rng.NextSingle() - 0.5f, 1, rng.NextSingle() - 0.5f) * 300f);
                            crate.AddTorque(new Vector3(0, 5, 0), ForceMode.Impulse);
                            if (rng.Next(2) == 0) crate.IsKinematic = !crate.IsKinematic;
                        }
                        break;
                    default:
                        // A jump across the field can end old overlaps and begin new ones in the
                        // same step.
                        mover.Transform.Position = Somewhere();
                        break;
                }
            }
            host.Step();
            // Positions go into the same log, so a crate that moves differently fails the test
            // even where the callbacks agree.
            foreach (Rigidbody crate in crates)
                if (!crate.IsDestroyed) TriggerLog.Log.Add($"{crate.Name} at {crate.Transform.Position}");
        }
        // The copy matters: the next run clears and refills the same list, and without it both
        // results would be one object and equal no matter what happened.
        List<string> log = TriggerLog.Log.ToList();
        host.Quit();
        return log;
    }

    [Theory]
    [InlineData(1, Field.Mixed)]
    [InlineData(2, Field.Zoned)]
    [InlineData(3, Field.Crowd)]
    [InlineData(4, Field.Shots)]
    public void SkippingSearchesAndKeepingTheMoverListGiveTheSameCallbacksInTheSameOrder(int seed, Field field)
    {
        List<string> reference = Run(seed, field, reference: true);
        List<string> fast = Run(seed, field, reference: false);
        // The layout must exercise the cases: movers meeting static triggers and solids, and the oversized zone.
        if (field == Field.Zoned) Assert.Contains(reference, e => e.StartsWith("enter:zone<-m"));
        // Shots begins without crates and a Crowd has few triggers, so a crate entering one is
        // demanded only of the other two fields.
        if (field is Field.Mixed or Field.Zoned) Assert.Contains(reference, e => e.StartsWith("enter:c"));
        Assert.Contains(reference, e => e.StartsWith("enter:m") && e.Contains("<-s"));
        Assert.True(reference.Count(e => e.StartsWith("enter")) > 50, "the crowd should meet often");
        // Compared entry by entry and unsorted, unlike in the tests above: here the order of
        // delivery is part of what must match.
        Assert.Equal(reference, fast);
    }
}
