namespace Skidvale.Game.Scenes.Shared;

/// <summary>
/// The driver in a car's seat: a few boxes for the body, arms laid to the wheel rim, and a
/// steering wheel on a raked column. Cheap on purpose: every car on the road carries one.
/// </summary>
public static class DriverFigure
{
    private static readonly Color Skin = Color.Hex("#d9a27a"), Hair = Color.Hex("#2a1d16"), Wheel = Color.Hex("#2c2f36"), Spoke = Color.Hex("#d8dbe0");
    private static readonly Color[] Shirts = { Color.Hex("#3a78d8"), Color.Hex("#e6e0d0"), Color.Hex("#f0b43c"), Color.Hex("#d8483a"), Color.Hex("#6fa048") };

    /// <summary>Seats a driver in a car (car space: +Z forward, root at the chassis centre).</summary>
    /// <param name="seat">Hips of the driver, in the car's space.</param>
    /// <param name="headTop">Highest the head may reach (under the roof).</param>
    /// <param name="wheelAhead">Distance from the chest forward to the wheel's centre.</param>
    public static GameObject Seat(GameObject car, Vector3 seat, float headTop, float wheelAhead, int look)
    {
        var driver = new GameObject("Driver", car.transform);
        driver.transform.localPosition = seat;
        float head = 0.21f;
        float headY = MathF.Min(headTop - seat.Y - head / 2 - 0.02f, 0.78f);
        float shoulderY = headY - 0.2f;
        var shirt = Shirts[((look % Shirts.Length) + Shirts.Length) % Shirts.Length];

        Box(driver, "Torso", new Vector3(0, shoulderY / 2, -0.04f), new Vector3(0.4f, shoulderY + 0.04f, 0.22f), shirt);
        Box(driver, "Head", new Vector3(0, headY, 0), new Vector3(0.17f, head, 0.2f), Skin);
        Box(driver, "Hair", new Vector3(0, headY + head * 0.36f, -0.02f), new Vector3(0.185f, head * 0.34f, 0.215f), Hair);

        // the column rakes down towards the dash; hands rig and wheel share its pose
        var column = Vector3.Normalize(new Vector3(0, -0.55f, 1f));
        var wheelAt = new Vector3(0, shoulderY - 0.12f, wheelAhead);
        var pose = MathUtil.LookRotation(column, Vector3.UnitY);
        var hands = new GameObject("Hands", driver.transform);
        hands.transform.localPosition = wheelAt;
        hands.transform.localRotation = pose;
        var left = Point(hands, "LeftHandPoint", new Vector3(-0.15f, 0.07f, 0));
        var right = Point(hands, "RightHandPoint", new Vector3(0.15f, 0.07f, 0));

        var wheel = new GameObject("SteeringWheel", driver.transform);
        wheel.transform.localPosition = wheelAt;
        wheel.transform.localRotation = pose;
        var rim = new GameObject("Rim", wheel.transform);
        rim.transform.localRotation = MathUtil.Euler(90, 0, 0);
        rim.transform.localScale = new Vector3(0.36f, 0.03f, 0.36f);
        rim.AddComponent(new MeshRenderer(Mesh.Cylinder(8), Wheel));
        // a bright spoke shows the wheel turning
        Box(wheel, "Spoke", new Vector3(0, 0, -0.02f), new Vector3(0.3f, 0.045f, 0.02f), Spoke);
        Box(wheel, "SpokeDown", new Vector3(0, -0.08f, -0.02f), new Vector3(0.045f, 0.16f, 0.02f), Spoke);

        var animator = driver.AddComponent(new FigureAnimator());
        var armL = Arm(driver, "ShoulderL", new Vector3(-0.17f, shoulderY - 0.03f, -0.02f), shirt);
        var armR = Arm(driver, "ShoulderR", new Vector3(0.17f, shoulderY - 0.03f, -0.02f), shirt);
        animator.limbs[(int)AvatarIKGoal.LeftHand] = armL;
        animator.limbs[(int)AvatarIKGoal.RightHand] = armR;
        var feet = new[] { Point(driver, "LeftFootPoint", new Vector3(-0.1f, -0.15f, wheelAhead + 0.45f)), Point(driver, "RightFootPoint", new Vector3(0.1f, -0.15f, wheelAhead + 0.45f)) };

        driver.AddComponent(new CarDriverHandler
        {
            hands = hands.transform,
            SteeringWheel = wheel.transform,
            IkActive = true,
            IKPoints = new IKPointsClass { LeftHand = left, RightHand = right, LeftFoot = feet[0], RightFoot = feet[1] },
        });
        // laid once now, so a copy taken before the first frame (the garage's) has its hands on the wheel
        FigureAnimator.Lay(armL, left.position);
        FigureAnimator.Lay(armR, right.position);
        return driver;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at)
    {
        var p = new GameObject(name, parent.transform);
        p.transform.localPosition = at;
        return p.transform;
    }

    private static Transform Arm(GameObject driver, string shoulder, Vector3 at, Color shirt)
    {
        var joint = new GameObject(shoulder, driver.transform);
        joint.transform.localPosition = at;
        var arm = new GameObject("Arm", joint.transform);
        arm.transform.localScale = new Vector3(0.09f, 0.4f, 0.09f);
        arm.AddComponent(new MeshRenderer(Mesh.Box(), shirt));
        return arm.transform;
    }

    private static void Box(GameObject parent, string name, Vector3 at, Vector3 size, Color c)
    {
        var g = new GameObject(name, parent.transform);
        g.transform.localPosition = at;
        g.transform.localScale = size;
        g.AddComponent(new MeshRenderer(Mesh.Box(), c));
    }
}
