namespace Skidvale.Game.World.Missions;

/// <summary>The guide arrow: hovers above the car and turns toward the next gate.</summary>
public class ArrowHandler : Behaviour
{
    public Transform? Player;
    public Transform? Target;
    public Vector3 up = new(0, 2.3f, 0);

    public void SetPlayer()
    {
        var car = canvas_handler.instance?.Player;
        Player = car != null && !car.IsDestroyed ? car.transform : null;
    }

    public void SetTarget(Transform? target) => Target = target;

    public override void Update()
    {
        // during a mission the arrow follows the mission's next gate or point
        var ch = canvas_handler.instance;
        if (ch != null && ch.mission_continue) Target = ch.GuideTarget();
        if (Player == null || Player.gameObject.IsDestroyed || Target == null || Target.gameObject.IsDestroyed) return;
        // aim from where it stands, then follow: the aim lags the car by a frame
        transform.LookAt(Target.position);
        transform.position = Player.position + up;
    }
}

/// <summary>
/// Lays the guide arrow's shape in a plane tipped toward the camera, so from the chase camera it
/// reads like a compass needle on the screen: ahead is up, behind is down, left is left. It keeps
/// the heading its parent aims at the target and never shows its thin edge.
/// </summary>
public class ArrowFacer : Behaviour
{
    /// <summary>Degrees the plane is tipped up from the ground toward the camera.</summary>
    public float tilt = 55f;

    public override void LateUpdate()
    {
        var parent = transform.parent;
        var cam = Camera.main;
        if (parent == null || cam == null) return;
        var d = Flat(parent.forward);
        var ahead = Flat(cam.transform.forward);
        if (d == null || ahead == null) return;
        var f = ahead.Value;
        var right = new Vector3(f.Z, 0, -f.X);
        float a = tilt * MathUtil.Deg2Rad;
        var up = f * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
        var dir = Vector3.Dot(d.Value, right) * right + Vector3.Dot(d.Value, f) * up;
        if (dir.LengthSquared() < 1e-6f) return;
        var face = Vector3.Cross(up, right);
        if (Vector3.Dot(face, cam.transform.position - transform.position) < 0) face = -face;
        transform.rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.Normalize(face));
    }

    private static Vector3? Flat(Vector3 v)
    {
        v.Y = 0;
        return v.LengthSquared() < 1e-6f ? null : Vector3.Normalize(v);
    }
}

/// <summary>Writes the distance to the guide target into its text ("TARGET 230 m").</summary>
public class TargetReadout : Behaviour
{
    public Text? text;
    public string caption = "TARGET";

    public override void LateUpdate()
    {
        var ch = canvas_handler.instance;
        var car = ch?.Player;
        if (text == null || ch == null) return;
        var t = ch.GuideTarget();
        if (t == null || car == null || car.IsDestroyed) { text.text = caption; return; }
        var d = t.position - car.transform.position;
        d.Y = 0;
        text.text = caption + "  " + (int)MathF.Round(d.Length()) + " m";
    }
}

/// <summary>A mover that wanders between markers and carries an object standing on it.</summary>
public class Waypoints : Behaviour
{
    public GameObject?[] waypoints = Array.Empty<GameObject?>();
    public GameObject? player;
    public int current;
    public float speed = 5f;
    public float WPradius = 1f;
    public bool run;
    /// <summary>Draws the next marker; replaceable for tests.</summary>
    public Func<int, int> Pick = n => System.Random.Shared.Next(n);

    public override void Update()
    {
        if (waypoints.Length == 0) return;
        if (current < 0 || current >= waypoints.Length) current = 0;
        var wp = waypoints[current];
        if (wp == null || wp.IsDestroyed) return;
        if (Vector3.Distance(wp.transform.position, transform.position) < WPradius)
        {
            current = Pick(waypoints.Length);
            if (current == 1) print("sssssssssss");
            wp = waypoints[current];
            if (wp == null || wp.IsDestroyed) return;
        }
        transform.position = MathUtil.MoveTowards(transform.position, wp.transform.position, speed * Time.deltaTime);
    }

    public override void OnTriggerEnter(Collider other) => Entered(other.gameObject);

    /// <summary>What a collider's object entering the mover does (its tag turns the carried object).</summary>
    public void Entered(GameObject other)
    {
        if (player != null && other == player) player.transform.SetParent(transform, true);
        bool inGame = Prefs.Int(Keys.main) != 0;
        switch (other.tag)
        {
            case "last":
                Heading(inGame ? -90f : 90f);
                run = true;
                print("print");
                break;
            case "first":
                if (run) { Heading(inGame ? 90f : -90f); run = false; }
                print("print");
                break;
            case "lastmain" when !inGame:
                Heading(0f);
                run = true;
                print("print");
                break;
            case "firstmain" when !inGame:
                if (run) { Heading(180f); run = false; }
                print("print");
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (player != null && other.gameObject == player) player.transform.SetParent(null, true);
    }

    private void Heading(float degrees)
    {
        if (player != null) player.transform.rotation = MathUtil.Euler(0, degrees, 0);
    }
}
