/*
 * Tests rigid bodies, forces, ray and overlap queries, and trigger events by running small scenes
 * and comparing the outcome with values worked out by hand or by brute force. Floor, Box and
 * Trigger build the objects inside a scene callback, and the test then steps the world and reads
 * positions, velocities or Probe events. Trigger events carry the tag of the other collider, so a
 * test can tell who met whom. Frames last 1/60 s while physics advances in 0.02 s steps, so a
 * single frame need not contain a physics step.
 */
namespace Skidvale.Tests.Engine.Physics;

public class PhysicsTests
{
    /// <summary>
    /// The centre is half a metre down and the box is 1 high, so the top surface lies at y = 0,
    /// which the resting heights and ray distances below count on.
    /// </summary>
    private static GameObject Floor()
    {
        var f = new GameObject("Floor");
        f.transform.position = new Vector3(0, -0.5f, 0);
        f.AddComponent(new BoxCollider { size = new Vector3(40, 1, 40) });
        return f;
    }

    /// <summary>
    /// Runs setup before the body is attached, so flags such as isKinematic and useGravity are
    /// already set when the engine first sees it. The collider goes on first, so the body finds it
    /// there.
    /// </summary>
    private static Rigidbody Box(string name, Vector3 at, Action<Rigidbody>? setup = null)
    {
        var g = new GameObject(name);
        g.transform.position = at;
        g.AddComponent(new BoxCollider());
        var rb = new Rigidbody();
        setup?.Invoke(rb);
        return g.AddComponent(rb);
    }

    [Fact]
    public void OverlapSphere_AmongManyStaticBoxes_FindsExactlyTheOnesItTouches()
    {
        var boxes = new List<Collider>();
        // The fixed seed makes each run the same. Boxes and probes draw from this one generator in
        // order, so an extra draw anywhere changes all the values after it.
        var rng = new Random(11);
        using var w = new TestWorld(() =>
        {
            // a field of turned and plain boxes of all sizes, some moved after they were made
            for (int k = 0; k < 600; k++)
            {
                var g = new GameObject("Static");
                g.transform.position = new Vector3(rng.Next(-300, 300), rng.Next(0, 6), rng.Next(-300, 300));
                if (k % 3 == 0) g.transform.rotation = MathUtil.Euler(0, rng.Next(0, 90), 0);
                boxes.Add(g.AddComponent(new BoxCollider { size = new Vector3(1 + rng.Next(12), 1 + rng.Next(8), 1 + rng.Next(12)) }));
            }
            Box("Body", new Vector3(0, 1, 0), rb => rb.isKinematic = true);
        });
        w.RunFor(0.1f);
        // Moves 40 boxes after the world has already run, so a lookup structure still holding
        // their old places would miss them or find them wrongly.
        foreach (var c in boxes.Take(40)) c.transform.position += new Vector3(3, 0, -2);
        w.RunFor(0.1f);
        int found = 0;
        for (int k = 0; k < 300; k++)
        {
            var p = new Vector3(rng.Next(-320, 320), (float)rng.NextDouble() * 6, rng.Next(-320, 320));
            float r = 0.05f + (float)rng.NextDouble() * 9f;
            // The filter drops the collider of "Body", which is not in the list. The expected set
            // is then found without the engine's query, by measuring from the probe point to the
            // closest point of all 600 boxes; a distance equal to the radius counts as a touch.
            var got = Skidvale.Engine.Physics.OverlapSphere(p, r).Where(boxes.Contains).ToHashSet();
            var want = boxes.Where(c => Vector3.DistanceSquared(c.WorldBox.ClosestPoint(p), p) <= r * r).ToHashSet();
            Assert.True(want.SetEquals(got), $"at {p}, radius {r:0.0}: {want.Count} boxes touch, {got.Count} found");
            found += want.Count;
        }
        // Two empty sets are equal too, so without this check the test could pass while comparing
        // nothing.
        Assert.True(found > 50, $"only {found} touches: the probes missed the field");
    }

    [Fact]
    public void DynamicBox_FallsUnderGravity_AndRestsOnStaticFloor()
    {
        Rigidbody box = null!, still = null!;
        using var w = new TestWorld(() =>
        {
            Floor();
            box = Box("Box", new Vector3(0, 5, 0));
            still = Box("Still", new Vector3(5, 5, 0), rb => rb.isKinematic = true);
        });
        // The centre should now be near 5 - 1.2 = 3.8, with a downward speed of about 4.9 m/s.
        // After three more seconds it rests at half the box's height, 0.5.
        w.RunFor(0.5f);
        // free fall of half a second is about 1.2 m
        Assert.InRange(box.transform.position.Y, 3.5f, 4.1f);
        Assert.True(box.velocity.Y < -3f);
        w.RunFor(3f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.56f);
        Assert.True(box.velocity.Length() < 0.2f);
        Assert.Equal(5f, still.transform.position.Y, 4);
    }

    [Fact]
    public void Drag_SlowsABodyDown()
    {
        Rigidbody free = null!, dragged = null!;
        using var w = new TestWorld(() =>
        {
            free = Box("Free", new Vector3(0, 10, 0), rb => rb.useGravity = false);
            dragged = Box("Dragged", new Vector3(0, 10, 10), rb => { rb.useGravity = false; rb.drag = 2f; });
        });
        // The bodies are 10 apart in z and move along x, so they never touch, and drag is the only
        // difference between them.
        free.velocity = new Vector3(10, 0, 0);
        dragged.velocity = new Vector3(10, 0, 0);
        w.RunFor(1f);
        Assert.InRange(free.velocity.X, 9.9f, 10.1f);
        // divided by (1 + 2 × 0.02) fifty times: about 1.4
        Assert.InRange(dragged.velocity.X, 1f, 2f);
    }

    [Fact]
    public void AddForce_InstantModes_ShowInVelocityAtOnce()
    {
        Rigidbody a = null!, b = null!;
        using var w = new TestWorld(() =>
        {
            a = Box("A", new Vector3(0, 10, 0), rb => rb.useGravity = false);
            b = Box("B", new Vector3(5, 10, 0), rb => { rb.useGravity = false; rb.mass = 2f; });
        });
        w.Step();
        a.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        b.AddForce(new Vector3(0, 5, 0), ForceMode.Impulse);
        // No step runs between the push and these checks. VelocityChange ignores mass and gives 5,
        // while Impulse divides by the mass: 5 / 2 = 2.5.
        Assert.Equal(5f, a.velocity.Y, 3);
        Assert.Equal(2.5f, b.velocity.Y, 3);
    }

    [Fact]
    public void AddExplosionForce_PushesOnlyWithinRadius_LessFurtherOut()
    {
        var bodies = new List<Rigidbody>();
        using var w = new TestWorld(() =>
        {
            foreach (var x in new[] { 2f, 4f, 8f }) bodies.Add(Box("B" + x, new Vector3(x, 10, 0), rb => rb.useGravity = false));
        });
        w.Step();
        foreach (var rb in bodies) rb.AddExplosionForce(10f, new Vector3(0, 10, 0), 5f, 0f, ForceMode.VelocityChange);
        // The push fades linearly with the distance to the body's centre: 10 × (1 - 2/5) = 6 at 2
        // m and 10 × (1 - 4/5) = 2 at 4 m. The body at 8 m is beyond the radius of 5 and gets
        // nothing.
        Assert.Equal(6f, bodies[0].velocity.X, 2);
        Assert.Equal(2f, bodies[1].velocity.X, 2);
        Assert.Equal(Vector3.Zero, bodies[2].velocity);
        // Half a second of motion would also reveal a force that had been queued for the far body
        // without showing in its velocity.
        w.RunFor(0.5f);
        Assert.Equal(8f, bodies[2].transform.position.X, 3);
    }

    [Fact]
    public void Raycast_HitsNearestAtRightDistance_AndSkipsTheIgnoredBody()
    {
        Rigidbody box = null!;
        using var w = new TestWorld(() =>
        {
            Floor();
            box = Box("Box", new Vector3(0, 5, 0), rb => rb.isKinematic = true);
        });
        w.Step();
        // At x = 3 the ray passes clear of the box, which reaches only to x = 0.5, and falls 10 m
        // to the floor's top.
        Assert.True(Skidvale.Engine.Physics.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var floorHit, 100f));
        Assert.Equal(10f, floorHit.distance, 2);
        Assert.Equal("Floor", floorHit.collider.gameObject.name);
        Assert.Equal(0f, floorHit.point.Y, 2);
        Assert.True(Vector3.Dot(floorHit.normal, Vector3.UnitY) > 0.99f);

        // The box's top is at 5.5, so the ray from y = 10 meets it after 4.5. Ignoring the body
        // lets the same ray go on to the floor at 10, and a limit of 4 ends it before either.
        Assert.True(Skidvale.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var boxHit, 100f));
        Assert.Equal(4.5f, boxHit.distance, 2);
        Assert.Same(box, boxHit.rigidbody);
        Assert.True(w.Rt.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var past, 100f, ignore: box));
        Assert.Equal(10f, past.distance, 2);
        Assert.False(Skidvale.Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out _, 4f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Trigger_BoxDrivenThrough_EntersOnceAndExitsOnceWithTags(bool compound)
    {
        Probe gate = null!, car = null!;
        using var w = new TestWorld(() =>
        {
            var g = new GameObject("Gate") { tag = "Finish" };
            g.AddComponent(new BoxCollider { size = new Vector3(2, 4, 6), isTrigger = true });
            gate = g.AddComponent<Probe>();

            var c = new GameObject("Car") { tag = "Player" };
            c.transform.position = new Vector3(-6, 1, 0);
            // The compound car has three child boxes side by side in z that reach the gate
            // together. They belong to one body, so the gate must still report one enter and one
            // exit, not three.
            if (compound)
                foreach (var z in new[] { -0.6f, 0f, 0.6f })
                {
                    var part = new GameObject("Part", c.transform) { tag = "Player" };
                    part.transform.localPosition = new Vector3(0, 0, z);
                    part.AddComponent(new BoxCollider { size = new Vector3(1, 0.5f, 0.6f) });
                }
            else c.AddComponent(new BoxCollider());
            c.AddComponent(new Rigidbody { useGravity = false });
            car = c.AddComponent<Probe>();
        });
        var body = car.GetComponent<Rigidbody>()!;
        // Sets the speed again in each physics step, so the car's position can be worked out from
        // time alone.
        car.OnFixed = _ => body.velocity = new Vector3(8, 0, 0);
        // At 8 m/s the car's centre goes from x = -6 to about 0 in 0.75 s, inside the gate that
        // spans -1 to 1. Its rear leaves at about 0.94 s, and after 2 s in all it is near x = 10.
        w.RunFor(0.75f);
        Assert.Equal(new[] { "enter:Player" }, gate.Events.Where(e => e.Contains(':')).ToArray());
        w.RunFor(1.25f);
        Assert.True(car.transform.position.X > 6f);
        Assert.Equal(new[] { "enter:Player", "exit:Player" }, gate.Events.Where(e => e.Contains(':')).ToArray());
        Assert.Equal(new[] { "enter:Finish", "exit:Finish" }, car.Events.Where(e => e.Contains(':')).ToArray());
    }

    private static Probe Trigger(string name, Vector3 at, Vector3 size)
    {
        var g = new GameObject(name) { tag = "Zone" };
        g.transform.position = at;
        g.AddComponent(new BoxCollider { size = size, isTrigger = true });
        return g.AddComponent<Probe>();
    }

    /// <summary>
    /// Only trigger events contain a colon, so this leaves out Awake, Start and the other hooks.
    /// </summary>
    private static string[] Meetings(Probe p) => p.Events.Where(e => e.Contains(':')).ToArray();

    [Fact]
    public void Triggers_AmongManyBodies_MeetOnlyTheBodiesInside_AndFollowAMovedOne()
    {
        // more bodies than the pass tests one by one, spread over many grid cells
        const int n = 24;
        var parked = new Rigidbody[n];
        var small = new Probe[n];
        Probe wide = null!, straddling = null!;
        using var w = new TestWorld(() =>
        {
            for (int i = 0; i < n; i++)
            {
                parked[i] = Box("Parked" + i, new Vector3(i * 20f, 1, 0), rb => rb.isKinematic = true);
                parked[i].gameObject.tag = "Parked";
                parked[i].gameObject.AddComponent<Probe>();
                // every third spot has no body under its trigger
                small[i] = Trigger("Spot" + i, new Vector3(i * 20f, 1, i % 3 == 2 ? 10 : 0), new Vector3(3, 3, 3));
            }
            // one trigger over the whole row, one across a cell edge between two bodies' cells
            wide = Trigger("Wide", new Vector3(230, 1, 0), new Vector3(500, 4, 4));
            // Spans x from -2 to 22, so it holds bodies 0 and 1, at 0 and 20, but not body 2 at
            // 40.
            straddling = Trigger("Straddling", new Vector3(10f, 1, 0), new Vector3(24, 3, 3));
        });
        // Two frames last 0.033 s, longer than the 0.02 s physics step, so at least one step falls
        // within them.
        w.Step(2);
        for (int i = 0; i < n; i++)
            Assert.Equal(i % 3 == 2 ? Array.Empty<string>() : new[] { "enter:Parked" }, Meetings(small[i]));
        // The wide trigger also overlaps most of the spots, yet it counts exactly one enter per
        // body: triggers without a body do not meet each other.
        Assert.Equal(n, wide.Count("enter:"));
        Assert.Equal(new[] { "enter:Parked", "enter:Parked" }, Meetings(straddling));

        // a script moves body 4 to the empty spot 5, off the row: spot 4 and the wide trigger see it leave, spot 5 sees it come
        parked[4].transform.position = new Vector3(100, 1, 10);
        w.Step(2);
        Assert.Equal(new[] { "enter:Parked", "exit:Parked" }, Meetings(small[4]));
        Assert.Equal(new[] { "enter:Parked" }, Meetings(small[5]));
        Assert.Equal((n, 1), (wide.Count("enter:"), wide.Count("exit:")));
        var moved = parked[4].GetComponent<Probe>()!;
        // Body 4 has entered spot 4, the wide trigger and then spot 5, and has left the first two.
        Assert.Equal((3, 2), (moved.Count("enter:Zone"), moved.Count("exit:Zone")));
    }

    [Fact]
    public void PhysicsStep_WithTriggersButNoEntersOrExits_AllocatesNothing()
    {
        using var w = new TestWorld(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                Box("Parked" + i, new Vector3(i * 12f, 1, 0), rb => rb.isKinematic = true);
                Trigger("Spot" + i, new Vector3(i * 12f, 1, 0), new Vector3(3, 3, 3));
            }
            Trigger("Wide", new Vector3(180, 1, 0), new Vector3(400, 4, 4));
        });
        // Lets the first enters happen and the lists they fill grow before measuring, so the loop
        // below sees only the steady state.
        w.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps physics directly rather than through whole frames, so allocations elsewhere in the
        // runtime do not count. The bodies are kinematic and stay put, each inside its own spot
        // and the wide trigger, so pairs are still found but none change.
        for (int i = 0; i < 50; i++) w.Rt.Physics.Step(TestWorld.Frame);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ForceAtItsCentre_RightAfterATeleport_DoesNotSpinTheBody()
    {
        Rigidbody box = null!;
        using var w = new TestWorld(() => box = Box("Box", new Vector3(0, 5, 0), rb => rb.useGravity = false));
        w.Step();
        // moved far by a script, then pushed through its centre in the same frame (a car's wheels do this after a reset)
        box.transform.position = new Vector3(300, 5, 200);
        // A force through the centre has no lever arm. If the body still used its centre from
        // before the move, the arm would be (300, 0, 200), and a force of 5000 would give a torque
        // of about 1.8 million.
        box.AddForceAtPosition(new Vector3(0, 5000, 0), box.worldCenterOfMass);
        w.Step();
        Assert.True(box.angularVelocity.Length() < 0.01f, $"spins at {box.angularVelocity}");
    }
}
