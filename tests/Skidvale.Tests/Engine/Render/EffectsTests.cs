/*
 * Checks what the renderer's effects layer holds in memory: tyre marks, particles, car shadows and
 * the shade of buildings, without looking at pixels. The first tests drive the mark ring and the
 * particle pool directly with made-up times. The next ones use Rig, which builds a car world,
 * creates the effects inside it and then has CarEffects watch the car, so that physics steps feed
 * the marks, smoke, sparks and flames being counted. The last ones load the city and bake shade
 * for a single house whose numbers can be worked out by hand.
 */
using Skidvale.Game.World;
using Skidvale.Kits.Traffic;
using Skidvale.Tests.Kits.Vehicle;
using Skidvale.Tests.Game.Scenes.City;

namespace Skidvale.Tests.Engine.Render;

public class EffectsTests
{
    [Fact]
    public void TyreMarks_MoreThanCapacity_WrapsInPlaceAndFadesOut()
    {
        // With a life of 10 s and a fade of 4 s, a mark keeps its full strength for 6 s and then
        // drops evenly to zero.
        var marks = new TyreMarks(8) { Life = 10f, FadeTime = 4f };
        // Kept to prove below that the ring reuses its one array when it wraps, and does not grow
        // or replace it.
        var ring = marks.Quads;
        var trail = new MarkTrail();
        // 31 contacts half a metre apart make 30 pieces, since the first contact has nothing to
        // join. The ring keeps the last 8, and the newest ends at 30 × 0.5 = 15 m.
        for (int i = 0; i <= 30; i++)
            marks.Lay(ref trail, new Vector3(0, 0, i * 0.5f), Vector3.UnitY, Vector3.UnitZ, 0.2f, 0.8f, now: i * 0.1f);
        Assert.Equal(8, marks.Count);
        Assert.Same(ring, marks.Quads);
        Assert.Equal(8, marks.Quads.Length);
        // Next is the slot to be written next, so the newest piece lies one before it; adding 7
        // modulo 8 steps back by one without going negative.
        var newest = marks.Quads[(marks.Next + 7) % 8];
        Assert.Equal(15f, (newest.b0.Z + newest.b1.Z) / 2, 3);
        Assert.Equal(TyreMarks.Lift, newest.b0.Y, 3);
        Assert.Equal(0.2f, Vector3.Distance(newest.b0, newest.b1), 3);

        Assert.Equal(0.8f, marks.AlphaOf(newest, newest.born + 1f), 3);
        // At 8 s, 2 of the 4 fading seconds are left, so half of the strength 0.8 remains.
        Assert.Equal(0.4f, marks.AlphaOf(newest, newest.born + 8f), 3);
        Assert.Equal(0f, marks.AlphaOf(newest, newest.born + 10f));
        marks.Expire(newest.born + 10f);
        Assert.Equal(0, marks.Count);
    }

    [Theory]
    [InlineData(0.1f, 0)]   // under a piece's length: the mark waits
    [InlineData(1f, 1)]
    [InlineData(9f, 0)]     // a jump (reset, teleport): a new mark starts, no streak across
    public void TyreMarks_NextContact_JoinsOnlyWithinAPiece(float step, int pieces)
    {
        var marks = new TyreMarks(16);
        var trail = new MarkTrail();
        // The first contact lays nothing and just starts the trail; the second decides, by its
        // distance, whether a piece joins the two.
        marks.Lay(ref trail, Vector3.Zero, Vector3.UnitY, Vector3.UnitZ, 0.2f, 1f, 0f);
        marks.Lay(ref trail, new Vector3(0, 0, step), Vector3.UnitY, Vector3.UnitZ, 0.2f, 1f, 0f);
        Assert.Equal(pieces, marks.Count);
    }

    [Fact]
    public void ParticlePool_FullPool_DropsNewOnesAndEmptiesAsTheyDie()
    {
        var pool = new ParticlePool(16);
        int taken = 0;
        // The first 16 are taken and the other 24 turned away, so the pool holds lives from 0.50
        // to 0.65 s. No live particle is pushed out to make room.
        for (int i = 0; i < 40; i++)
            if (pool.Emit(new Particle { kind = ParticleKind.Spark, position = new Vector3(0, 1, 0), velocity = new Vector3(0, -20, 0), life = 0.5f + i * 0.01f, lift = -9.81f, floor = 0.2f }))
                taken++;
        Assert.Equal(16, taken);
        Assert.Equal(16, pool.Count);
        // 20 steps last a third of a second, less than the shortest life, so all sparks are still
        // there to be checked. Falling 0.8 m at 20 m/s takes 0.04 s, so they meet the floor within
        // the first three steps.
        for (int i = 0; i < 20; i++)
        {
            pool.Update(1f / 60f);
            foreach (var p in pool.Live) Assert.True(p.position.Y >= 0.2f, "sparks bounce off the ground they were made on");
        }
        pool.Update(1f);
        Assert.Equal(0, pool.Count);
    }

    /// <summary>The kit's car on a flat floor with the effects watching it; an optional wall across the way at z.</summary>
    private static (CarTestWorld w, WorldEffects fx, CarEffects feed) Rig(Handling handling = Handling.Racing, float wallZ = 0)
    {
        // Both are filled by the callback that CarTestWorld runs while it is built. Watch comes
        // after that, because the car is not available until the world exists. A wallZ of 0 means
        // no wall.
        WorldEffects fx = null!; CarEffects feed = null!;
        var w = new CarTestWorld(handling: handling, extra: () =>
        {
            fx = CarEffects.Build();
            feed = fx.GetComponent<CarEffects>()!;
            if (wallZ > 0) CarTestWorld.StaticBox("Wall", new Vector3(0, 1.5f, wallZ), new Vector3(40, 3, 1));
        });
        feed.Watch(w.Car);
        return (w, fx, feed);
    }

    [Theory]
    [InlineData("straight", 60, false)]
    [InlineData("full lock", 40, false)]   // racing grip holds a tight turn without sliding
    [InlineData("handbrake turn", 60, true)]
    [InlineData("drift", 60, true)]
    public void Driving_MarksAndSmokeOnlyWhileSliding(string how, float kmh, bool slides)
    {
        var (w, fx, _) = Rig(how == "drift" ? Handling.Drift : Handling.Racing);
        using var _w = w;
        // The car is first brought up to speed and then held there for 2.5 s, so each manoeuvre
        // starts from steady driving.
        w.RunUntil(() => w.Car.speed >= kmh, 20, () => w.Car.SetInput(1, 0, 0, false));
        w.RunFor(2.5f, () => w.HoldSpeed(kmh));
        // a hard launch may spin and slide the driven wheels; what counts is the driving below
        fx.Particles.Clear();
        fx.Marks.Clear();
        int smoke = 0;
        w.RunFor(2f, () =>
        {
            switch (how)
            {
                case "straight": w.HoldSpeed(kmh); break;
                case "full lock": w.HoldSpeed(kmh, 1); break;
                case "handbrake turn": w.Car.SetInput(0, 0, 1, true); break;
                default: w.Car.SetInput(1, 0, 1, false); break;
            }
            // Counted again in every step a puff is alive, so this is a sign that there was smoke
            // and not a number of puffs. Small particles are left out by the size limit.
            foreach (var p in fx.Particles.Live) if (p.kind == ParticleKind.Smoke && p.size > 0.5f) smoke++;
        });
        Assert.Equal(slides, fx.Marks.Count > 10);
        Assert.Equal(slides, smoke > 0);
        if (!slides) return;
        // Capacity is added before taking 1 so that the index stays valid when Next is 0.
        var q = fx.Marks.Quads[(fx.Marks.Next + fx.Marks.Capacity - 1) % fx.Marks.Capacity];
        Assert.InRange(q.b0.Y, 0f, 0.1f);
        Assert.True(Vector3.Distance(q.b0, w.Car.transform.position) < 4f, "the newest mark lies under the car");

        // With the life cut to 3 s and the car stopped, 3.2 s are enough for even the newest mark
        // to run out.
        fx.Marks.Life = 3f; fx.Marks.FadeTime = 1f;
        w.Body.velocity = Vector3.Zero; w.Body.angularVelocity = Vector3.Zero;
        w.RunFor(3.2f, () => w.Car.SetInput(0, 0, 0, false));
        Assert.Equal(0, fx.Marks.Count);
    }

    [Fact]
    public void Crash_IntoWall_SparksAtTheWallFace()
    {
        var (w, fx, feed) = Rig(wallZ: 40f);
        using var _w = w;
        int sparks = 0; float nearest = float.MaxValue;
        w.RunFor(6f, () =>
        {
            w.Car.SetInput(1, 0, 0, false);
            // 39.5 is the near face of the wall: its centre at 40 less half its thickness of 1 m.
            // Only sparks younger than 0.05 s count, before they have flown far from the point of
            // impact.
            foreach (var p in fx.Particles.Live)
                if (p.kind == ParticleKind.Spark && p.age < 0.05f) { sparks++; nearest = MathF.Min(nearest, MathF.Abs(p.position.Z - 39.5f)); }
        });
        Assert.True(feed.Hits >= 1);
        Assert.True(sparks >= 14, $"{sparks} sparks");
        Assert.True(nearest < 0.5f, $"sparks {nearest:0.00} m off the wall face");
    }

    [Fact]
    public void Driving_NoHit_NoSparks()
    {
        var (w, fx, feed) = Rig();
        using var _w = w;
        w.RunUntil(() => w.Car.speed >= 80, 20, () => w.Car.SetInput(1, 0, 0, false));
        // Hard braking with the handbrake from 80 km/h loads and slides the tyres on the floor,
        // and none of that may be taken for a crash.
        w.RunFor(3f, () => w.Car.SetInput(0, 1, 0, true));
        Assert.Equal(0, feed.Hits);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Nitro_FlameShowing_BlowsFlameBehindTheCar(bool burning)
    {
        // Set by buildCar while the world is built, so that the test can switch the flame object
        // on or off later, once the car has settled.
        GameObject nitro = null!;
        WorldEffects fx = null!; CarEffects feed = null!;
        using var w = new CarTestWorld(
            extra: () =>
            {
                fx = CarEffects.Build();
                feed = fx.GetComponent<CarEffects>()!;
            },
            buildCar: () =>
            {
                var car = CarTestWorld.BasicCar();
                nitro = new GameObject("Nitro", car.transform);
                nitro.transform.localPosition = new Vector3(0.5f, -0.2f, -2.2f);
                car.AddComponent(new Booster { Nitro = nitro });
                return car;
            });
        feed.Watch(w.Car);
        w.RunFor(0.5f);
        nitro.SetActive(burning);
        w.RunFor(0.5f, () => w.Car.SetInput(1, 0, 0, false));
        var flames = fx.Particles.Live.ToArray().Where(p => p.kind == ParticleKind.Flame).ToArray();
        Assert.Equal(burning, flames.Length > 10);
        var car = w.Car.transform;
        // Measured in the car's own space, because the car is moving. The nozzle sits at -2.2, so
        // flames must lie behind -2 there.
        Assert.All(flames, p => Assert.True(car.InverseTransformPoint(p.position).Z < -2f, "the flame trails behind"));
    }

    [Theory]
    [InlineData(0f, 0.9f)]   // on its wheels: a full shadow at its feet
    [InlineData(3f, 0.2f)]   // thrown in the air: fainter
    public void Shadow_UnderTheCarOnTheGround(float lift, float minStrength)
    {
        var (w, fx, _) = Rig();
        using var _w = w;
        w.RunFor(1f);
        // Few steps follow the lift, so the car is still in the air when the shadow is read. The
        // shadow must stay on the ground at height 0 and grow fainter, at most 0.8.
        if (lift > 0) { w.Car.transform.position += new Vector3(0, lift, 0); w.Step(3); }
        Assert.Equal(1, fx.Shadows.Count);
        var s = fx.Shadows.Live[0];
        var car = w.Car.transform.position;
        Assert.InRange(s.center.Y, -0.02f, 0.02f);
        Assert.True(new Vector2(s.center.X - car.X, s.center.Z - car.Z).Length() < 0.1f);
        Assert.InRange(s.strength, minStrength, lift > 0 ? 0.8f : 1f);
        Assert.True(s.halfLength > s.halfWidth);
    }

    [Fact]
    public void City_EveryCarCastsAShadowAndBuildingsShadeTheStreets()
    {
        using var h = CityStartTests.City(s => s.SetInt("traffic", 0));
        // The city loads over many steps, so the test waits for the player and at least five cars;
        // the null checks cover the time before these exist.
        Assert.True(h.RunUntil(() => canvas_handler.instance?.Player != null && (TrafficSystem.Instance?.Vehicles.Count ?? 0) >= 5, 20));
        h.RunFor(1f);
        var fx = WorldEffects.Active!;
        var traffic = TrafficSystem.Instance!.Vehicles;
        // One shadow for each traffic car and one for the player's.
        Assert.Equal(traffic.Count + 1, fx.Shadows.Count);
        var shadows = fx.Shadows.Live.ToArray();
        foreach (var v in traffic)
        {
            var p = v.transform.position;
            Assert.Contains(shadows, s => new Vector2(s.center.X - p.X, s.center.Z - p.Z).Length() < 0.3f && MathF.Abs(s.center.Y) < 0.1f);
        }
        // every building's solid box shades its block's pavement and, the taller ones, the street beyond
        // (a terrace row is one box for several houses)
        var city = canvas_handler.instance!.City1!;
        int buildings = city.GetComponentsInChildren<BoxCollider>(true).Count(b => b.gameObject.name == "Building");
        Assert.True(buildings > 50);
        // A patch is classed by the height of its first point: pavement lies above 0.1 m and
        // street below. That gives one pavement patch per building and a street patch for at least
        // half of them.
        var heights = fx.Shade.Patches.Select(p => fx.Shade.Points[p.Start].Y).ToArray();
        Assert.Equal(buildings, heights.Count(y => y > 0.1f));
        Assert.True(heights.Count(y => y < 0.1f) >= buildings / 2);
    }

    [Fact]
    public void BuildingShade_TenMetreHouseInLowSun_ShadesItsPavementAndTheStreetAlongIt()
    {
        var city = new GameObject("City");
        var block = new GameObject("Block", city.transform);
        block.transform.position = new Vector3(0, -0.22f, 0);
        // The box is 0.76 m high around -0.22, so its top, the pavement, is at 0.16 m. It reaches
        // 10 m from the centre, the house walls 5 m.
        block.AddComponent(new BoxCollider { size = new Vector3(20, 0.76f, 20) });
        var house = new GameObject("Building", city.transform);
        house.transform.position = new Vector3(0, 5f, 0);
        house.AddComponent(new BoxCollider { size = new Vector3(10, 10, 10) });
        var shade = new GroundShade();
        // sun 45° up, shining towards +X: the roof's edge falls 10 m beyond the east wall, past a 3 m street
        Assert.Equal(1, BuildingShade.Bake(city, shade, Vector3.Normalize(new Vector3(1, -1, 0)), streetWidth: 3f));
        // The shade would run on to about x = 15. It is split at the block's edge: pavement from
        // -5 to 10, then street from 10 to 13, where the 3 m width cuts it off.
        Assert.Equal(2, shade.Patches.Count);
        var pavement = Points(shade, 0);
        var street = Points(shade, 1);
        Assert.Equal(13f, street.Max(p => p.X), 3);      // across the street, not on under the next block
        Assert.Equal(10f, street.Min(p => p.X), 3);      // nor under its own
        Assert.All(street, p => Assert.Equal(BuildingShade.StreetY, p.Y, 3));
        Assert.Equal(10f, pavement.Max(p => p.X), 3);
        Assert.Equal(-5f, pavement.Min(p => p.X), 3);
        Assert.All(pavement, p => Assert.Equal(0.16f + BuildingShade.AbovePavement, p.Y, 2));
    }

    /// <summary>
    /// Patches share one point list; a patch names its own part by a start index and a count.
    /// </summary>
    private static Vector3[] Points(GroundShade shade, int patch)
    {
        var p = shade.Patches[patch];
        return Enumerable.Range(p.Start, p.Count).Select(i => shade.Points[i]).ToArray();
    }
}
