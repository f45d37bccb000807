/*
 * Drives the object pool inside a live game world. Templates with an ObjectPool component are
 * handed out by ObjectPoolManager.Instantiate, go idle through ObjectPool.Destroying, and come
 * back as the same object on a later request for that template. The manager has to be started by a
 * host step before it makes anything, which StartedPool takes care of. Timed tests use a step of
 * 0.1 s, so ten steps are one second of game time at normal scale. The usedObject collection
 * counts idle instances as well as those handed out.
 */
using System.Numerics;
using HalvoFramework;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Core;
using Hivefront.Engine.Physics;
using Hivefront.Engine.Rendering;

namespace Hivefront.Game.Tests.Combat;

public class ObjectPoolTests
{
    static readonly Vector3 TemplateScale = new(2f, 2f, 2f);

    /// <summary>
    /// Builds a poolable template with a scale of 2 and a 45 degree turn, so a hand-out's own
    /// rotation and the template's scale can be told apart from defaults. Tests that expect reuse
    /// keep the returned Prefab and pass that same one again.
    /// </summary>
    static Prefab Pooled(string name = "Bullet", float lifeTime = 0f) => new(name, go =>
    {
        go.Transform.LocalScale = TemplateScale;
        go.Transform.Rotation = Transform.Euler(0f, 45f, 0f);
        go.AddComponent<ObjectPool>().LifeTime = lifeTime;
    });

    /// <summary>A world with the pool wired on a scene object and started.</summary>
    static ObjectPoolManager StartedPool(GameWorld world)
    {
        EasyObjectManager.AddTo(new GameObject("Managers"));
        // The step starts the pool. Without it, Instantiate returns null.
        world.Host.Step();
        return EasyObjectSystem.Pool!;
    }

    [Fact]
    public void TwoRequestsInOneFrameGiveTwoInstancesAndAReturnedOneIsReusedNext()
    {
        using var world = new GameWorld();
        ObjectPoolManager pool = StartedPool(world);
        Prefab bullet = Pooled();

        GameObject a = pool.Instantiate(bullet, Vector3.UnitX, Quaternion.Identity)!;
        // Requested while the first is still out, so it cannot be served by reuse.
        GameObject b = pool.Instantiate(bullet, Vector3.UnitY, Quaternion.Identity)!;
        Assert.NotSame(a, b);
        Assert.True(a.GetComponent<ObjectPool>()!.Active);

        a.GetComponent<ObjectPool>()!.Destroying();
        world.Host.Step();
        GameObject c = pool.Instantiate(bullet, new Vector3(5f, 0f, 0f), Quaternion.Identity)!;
        Assert.Same(a, c);
        Assert.True(c.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 0f), c.Transform.Position);
        // Still two, because the third request was served by the first instance and added no
        // entry.
        Assert.Equal(2, pool.usedObject!.Count);

        // A different template never takes another template's idle instance.
        b.GetComponent<ObjectPool>()!.Destroying();
        GameObject other = pool.Instantiate(Pooled("Shell"), Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(b, other);
        // The idle bullet keeps its entry and the shell adds a third.
        Assert.Equal(3, pool.usedObject.Count);
    }

    [Fact]
    public void AHandOutSetsThePoseWithTheTemplatesScaleAndAReturnRestoresIt()
    {
        using var world = new GameWorld();
        ObjectPoolManager pool = StartedPool(world);
        Prefab bullet = Pooled();
        // Differs from the template's 45 degrees, so a match proves that the requested rotation
        // won.
        Quaternion aim = Transform.Euler(0f, 90f, 0f);

        GameObject go = pool.Instantiate(bullet, new Vector3(1f, 2f, 3f), aim)!;
        Assert.Equal(TemplateScale, go.Transform.LocalScale);
        Assert.True(Quaternion.Dot(aim, go.Transform.Rotation) > 0.9999f);

        // Position, rotation and scale are all disturbed, so each one has to be restored by the
        // return.
        go.Transform.Position = new Vector3(9f, 9f, 9f);
        go.Transform.Rotation = Transform.Euler(30f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(7f, 7f, 7f);
        ObjectPool p = go.GetComponent<ObjectPool>()!;
        p.Destroying();
        // A second return of an idle instance must leave the state below unchanged.
        p.Destroying();

        Assert.False(go.ActiveSelf);
        Assert.False(p.Active);
        // The position and rotation restored are those of the hand-out, not the template's; only
        // the scale comes from the template.
        Assert.Equal(new Vector3(1f, 2f, 3f), go.Transform.Position);
        Assert.True(Quaternion.Dot(aim, go.Transform.Rotation) > 0.9999f);
        Assert.Equal(TemplateScale, go.Transform.LocalScale);

        // The next hand-out starts again from the template's scale, whatever the instance was scaled to.
        go.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.Same(go, pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(TemplateScale, go.Transform.LocalScale);
    }

    [Fact]
    public void ALifeTimeOfThreeReturnsAfterThreeSecondsAndMinusOneKeepsIt()
    {
        using var world = new GameWorld(step: 0.1f);
        ObjectPoolManager pool = StartedPool(world);
        Prefab effect = Pooled();

        GameObject go = pool.Instantiate(effect, Vector3.Zero, Quaternion.Identity, 3f)!;
        // At 0.1 s a step, 3 s is 30 steps: the object is still out after 29 and returns in the
        // next one.
        world.Host.Step(29);
        Assert.True(go.ActiveSelf);
        world.Host.Step();
        Assert.False(go.ActiveSelf);
        Assert.False(go.GetComponent<ObjectPool>()!.Active);

        // With no life time passed, the 3 s set by the previous hand-out stays on the component
        // and runs afresh, so this flight also ends in its thirtieth step.
        Assert.Same(go, pool.Instantiate(effect, Vector3.Zero, Quaternion.Identity));
        Assert.Equal(3f, go.GetComponent<ObjectPool>()!.LifeTime);
        world.Host.Step(29);
        Assert.True(go.ActiveSelf);
        world.Host.Step();
        Assert.False(go.ActiveSelf);

        // Zero means never by itself.
        Assert.Same(go, pool.Instantiate(effect, Vector3.Zero, Quaternion.Identity, 0f));
        // Fifty steps are 5 s, well past the 3 s used before, so the zero must have replaced it.
        world.Host.Step(50);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void AFirstInstanceHandedOutWithItsOwnLifeTimeIgnoresTheTemplates()
    {
        using var world = new GameWorld(step: 0.1f);
        ObjectPoolManager pool = StartedPool(world);

        // The template's 1 s starts a return as soon as the instance is built; the hand-out's 3 s replaces it.
        GameObject go = pool.Instantiate(Pooled(lifeTime: 1f), Vector3.Zero, Quaternion.Identity, 3f)!;
        // At 2.9 s the template's 1 s is long over, so being active here shows that its pending
        // return was dropped.
        world.Host.Step(29);
        Assert.True(go.ActiveSelf);
        world.Host.Step();
        Assert.False(go.ActiveSelf);

        // Without a life time given, the template's own one applies.
        GameObject own = pool.Instantiate(Pooled("Spark", lifeTime: 1f), Vector3.Zero, Quaternion.Identity)!;
        // The template's 1 s is ten steps: nine leave it out and the tenth returns it.
        world.Host.Step(9);
        Assert.True(own.ActiveSelf);
        world.Host.Step();
        Assert.False(own.ActiveSelf);
    }

    [Fact]
    public void TimedReturnsRunOnGameTimeAndAReturnCancelsThem()
    {
        using var world = new GameWorld(step: 0.1f);
        ObjectPoolManager pool = StartedPool(world);
        GameObject go = pool.Instantiate(Pooled(), Vector3.Zero, Quaternion.Identity)!;
        ObjectPool p = go.GetComponent<ObjectPool>()!;

        p.SetDestroy(1f);
        // At half speed a 0.1 s step advances game time by only 0.05 s, so the 1 s return takes 20
        // steps instead of 10.
        Time.TimeScale = 0.5f;
        world.Host.Step(19);
        Assert.True(go.ActiveSelf);
        world.Host.Step();
        Assert.False(go.ActiveSelf);
        // Back to normal speed, so that the 15 steps further down amount to 1.5 s.
        Time.TimeScale = 1f;

        // A return in between cancels the pending one: the next hand-out is not cut short by it.
        Prefab template = p.SourceAsset!;
        Assert.Same(go, pool.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        // Schedules a return in 1 s, which the immediate return on the next line has to cancel.
        p.Destroying(1f);
        p.Destroying();
        Assert.Same(go, pool.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        // At 1.5 s the cancelled return would have fired and hidden the object handed out again.
        world.Host.Step(15);
        Assert.True(go.ActiveSelf);
    }

    [Fact]
    public void TemplatesWithoutAPoolAreMadeFreshAndDestroyedOnlyWithTheLifeTimeForm()
    {
        using var world = new GameWorld(step: 0.1f);
        ObjectPoolManager pool = StartedPool(world);
        // Has no ObjectPool component, so the manager only builds it and never reuses it.
        var plain = new Prefab("Plain", go => go.Transform.Rotation = Transform.Euler(0f, 45f, 0f));

        GameObject kept = pool.Instantiate(plain, Vector3.UnitX, Transform.Euler(0f, 90f, 0f))!;
        GameObject timed = pool.Instantiate(plain, Vector3.UnitX, Quaternion.Identity, 1f)!;
        // With an unpooled template a negative life time does not mean keep: the object is gone
        // after the next step.
        GameObject now = pool.Instantiate(plain, Vector3.UnitX, Quaternion.Identity, -1f)!;
        Assert.NotSame(kept, timed);
        // Three objects were made, yet none is recorded, since only pooled instances are tracked.
        Assert.Empty(pool.usedObject!);
        // Not pooled, so nothing prepares it: it keeps the template's rotation.
        Assert.True(Quaternion.Dot(Transform.Euler(0f, 45f, 0f), kept.Transform.Rotation) > 0.9999f);

        world.Host.Step();
        Assert.True(now.IsDestroyed);
        // Together with the step above this makes nine, or 0.9 s, so the 1 s object survives until
        // the tenth.
        world.Host.Step(8);
        Assert.False(timed.IsDestroyed);
        world.Host.Step();
        Assert.True(timed.IsDestroyed);
        world.Host.Step(30);
        // Made through the form without a life time, so nothing ever schedules its destruction,
        // here checked after 4 s.
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void NothingIsMadeBeforeThePoolStartsOrWithoutATemplate()
    {
        using var world = new GameWorld();
        EasyObjectManager.AddTo(new GameObject("Managers"));
        // The manager can already be reached once it is wired, but it has not started, so the
        // first request gives null even with a valid template.
        ObjectPoolManager pool = EasyObjectSystem.Pool!;
        Assert.Null(pool.Instantiate(Pooled(), Vector3.Zero, Quaternion.Identity));
        world.Host.Step();
        // The pool has started by now, so this null comes from the missing template alone.
        Assert.Null(pool.Instantiate(null, Vector3.Zero, Quaternion.Identity));
        Assert.NotNull(pool.Instantiate(Pooled(), Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void DestroyedInstancesAreSkippedAndAClearedPoolForgetsItsInstances()
    {
        using var world = new GameWorld();
        ObjectPoolManager pool = StartedPool(world);
        Prefab shield = Pooled("Shield");

        GameObject gone = pool.Instantiate(shield, Vector3.Zero, Quaternion.Identity)!;
        gone.GetComponent<ObjectPool>()!.Destroying();
        // Destroyed while idle, which leaves the pool holding an entry that must not be handed
        // out.
        EngineObject.Destroy(gone);
        world.Host.Step();
        GameObject fresh = pool.Instantiate(shield, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(gone, fresh);
        // The entry of the destroyed instance is passed over but not removed, so it counts beside
        // the new one.
        Assert.Equal(2, pool.usedObject!.Count);

        fresh.GetComponent<ObjectPool>()!.Destroying();
        // Clearing empties the records without destroying the objects. The idle instance lives on,
        // but the pool can no longer find it and builds another.
        pool.ClearPool();
        Assert.Empty(pool.usedObject);
        GameObject after = pool.Instantiate(shield, Vector3.Zero, Quaternion.Identity)!;
        Assert.NotSame(fresh, after);
        Assert.False(fresh.IsDestroyed);
    }

    [Fact]
    public void TheManagerWiresItsScenesPoolAndFinderAndClearsThemWhenTheSceneEnds()
    {
        using var world = new GameWorld();
        // The manager is added by the scene's own set-up, so loading the scene creates it and
        // leaving the scene ends it.
        SceneManager.Register("Battle", _ => EasyObjectManager.AddTo(new GameObject("Managers")));
        SceneManager.Register("Other", _ => { });
        SceneManager.LoadSceneImmediate("Battle");
        world.Host.Step();
        ObjectPoolManager pool = EasyObjectSystem.Pool!;
        FinderPool finder = EasyObjectSystem.Finder!;
        Assert.Same(pool.GameObject, finder.GameObject);

        pool.Instantiate(Pooled(), Vector3.Zero, Quaternion.Identity);
        finder.FindTargetTag("RedTeam");
        Assert.Single(pool.usedObject!);

        // The pool and finder are held in locals, so their lists can still be read after the scene
        // that owned them has ended.
        SceneManager.LoadSceneImmediate("Other");
        Assert.Empty(pool.usedObject!);
        Assert.Empty(finder.TargetList);
    }

    [Fact]
    public void AReturnStopsBodyParticlesAndTrailsAndHidesTheObjectAndAHandOutBringsThemBack()
    {
        using var world = new GameWorld(step: 0.1f);
        ObjectPoolManager pool = StartedPool(world);
        // Needs more parts than Pooled gives. The trail sits on a child, so finding it requires a
        // search below the root, and the line's points lie 4 units to either side, so a collapse
        // to one point shows.
        var missile = new Prefab("Missile", go =>
        {
            go.AddComponent<MeshRenderer>();
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<ParticleSystem>().Emission.RateOverTime = 50f;
            go.AddComponent<LineRenderer>().SetPositions(new[] { new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f) });
            go.AddComponent<ObjectPool>();
            var tail = new GameObject("Tail", go.Transform);
            tail.AddComponent<TrailRenderer>().Time = 0.7f;
        });

        GameObject m = pool.Instantiate(missile, new Vector3(1f, 0f, 0f), Quaternion.Identity)!;
        ObjectPool p = m.GetComponent<ObjectPool>()!;
        var trail = m.Transform.GetChild(0).GameObject.GetComponent<TrailRenderer>()!;
        var particles = m.GetComponent<ParticleSystem>()!;
        var line = m.GetComponent<LineRenderer>()!;
        var body = m.GetComponent<Rigidbody>()!;
        Assert.Same(body, p.rigidBody);
        Assert.Equal(new[] { trail }, p.trailRenderers);
        // The trail's time is remembered because a return sets the live value to zero and the next
        // hand-out has to put 0.7 back.
        Assert.Equal(new[] { 0.7f }, p.trailTemp);
        // Was (4, 0, 0) in the template: a hand-out moves the line's points onto the object's new
        // position.
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(1));
        body.Velocity = new Vector3(0f, 0f, 10f);
        body.AngularVelocity = new Vector3(1f, 0f, 0f);
        // Half a second of flight moves the body away from its start and, at 50 particles a
        // second, emits enough for the return to have something to clear.
        world.Host.Step(5);
        Assert.True(trail.PositionCount > 0);
        Assert.True(particles.ParticleCount > 0);

        p.Destroying();
        Assert.False(m.GetComponent<MeshRenderer>()!.Enabled);
        // The flight had carried it along z, so this shows the hand-out position being restored.
        Assert.Equal(new Vector3(1f, 0f, 0f), m.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // Both the recorded points and the trail time go to zero, so no old streak is left to
        // stretch to the next start position.
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0f, trail.Time);
        Assert.True(particles.IsStopped);
        Assert.Equal(0, particles.ParticleCount);
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(0));
        Assert.Equal(new Vector3(1f, 0f, 0f), line.GetPosition(1));

        // Whatever pushed it while idle does not carry into the next flight.
        body.Velocity = new Vector3(5f, 0f, 0f);
        Assert.Same(m, pool.Instantiate(missile, new Vector3(0f, 3f, 0f), Quaternion.Identity));
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(m.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0.7f, trail.Time);
        Assert.True(particles.IsPlaying);
        // The line follows to the new position and does not stay where the last flight ended.
        Assert.Equal(new Vector3(0f, 3f, 0f), line.GetPosition(0));
    }

    [Fact]
    public void ARendererAddedOrReplacedAfterTheFirstHandOutIsTheOneAReturnHides()
    {
        using var world = new GameWorld();
        ObjectPoolManager pool = StartedPool(world);
        Prefab bare = Pooled("Bare");
        GameObject go = pool.Instantiate(bare, Vector3.Zero, Quaternion.Identity)!;
        ObjectPool p = go.GetComponent<ObjectPool>()!;

        // Added after the first hand-out, so the return only hides it if the pool component looks
        // for a renderer again.
        MeshRenderer first = go.AddComponent<MeshRenderer>();
        p.Destroying();
        Assert.False(first.Enabled);
        Assert.Same(go, pool.Instantiate(bare, Vector3.Zero, Quaternion.Identity));
        Assert.True(first.Enabled);

        // The one found is gone and another takes its place: the next return hides the new one.
        EngineObject.Destroy(first);
        // Lets the destruction of the first renderer take effect before its replacement is added.
        world.Host.Step();
        MeshRenderer second = go.AddComponent<MeshRenderer>();
        p.Destroying();
        Assert.False(second.Enabled);
    }

    [Fact]
    public void AHandOutTakesTheEarliestMadeIdleInstanceOfItsTemplateWhateverOrderTheyCameBackIn()
    {
        using var world = new GameWorld();
        ObjectPoolManager pool = StartedPool(world);
        Prefab bullet = Pooled(), shell = Pooled("Shell");
        // All four are out at the same time, so they are distinct and their index is the order
        // they were made in.
        GameObject[] made = Enumerable.Range(0, 4).Select(_ => pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity)!).ToArray();
        GameObject other = pool.Instantiate(shell, Vector3.Zero, Quaternion.Identity)!;

        // Goes idle before any bullet does, yet must not serve a bullet request.
        other.GetComponent<ObjectPool>()!.Destroying();
        made[3].GetComponent<ObjectPool>()!.Destroying();
        made[1].GetComponent<ObjectPool>()!.Destroying();
        made[1].GetComponent<ObjectPool>()!.Destroying(); // twice is harmless
        EngineObject.Destroy(made[3]);
        world.Host.Step();

        Assert.Same(made[1], pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity));
        // The destroyed one is passed over; a new instance follows.
        GameObject fresh = pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity)!;
        // The array still holds the destroyed instance and those in use, so absence from it shows
        // that nothing was reused.
        Assert.DoesNotContain(fresh, made);
        Assert.NotSame(other, fresh);
        made[0].GetComponent<ObjectPool>()!.Destroying();
        made[2].GetComponent<ObjectPool>()!.Destroying();
        Assert.Same(made[0], pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity));
        Assert.Same(made[2], pool.Instantiate(bullet, Vector3.Zero, Quaternion.Identity));
        // Idle since the start of the test, and taken only now that its own template is asked for.
        Assert.Same(other, pool.Instantiate(shell, Vector3.Zero, Quaternion.Identity));
    }
}
