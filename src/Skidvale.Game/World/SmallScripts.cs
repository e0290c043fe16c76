namespace Skidvale.Game.World;

/// <summary>Shows every direct child of its object whenever the object is shown.</summary>
public class ActivateAllObjects : Behaviour
{
    public override void OnEnable()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(true);
    }
}

/// <summary>Marks a challenge's objects; it does nothing itself.</summary>
public class ChallengeScript : Behaviour { }

/// <summary>Scrolls its renderer's picture along v with the game clock (a moving billboard).</summary>
public class ColorChange : Behaviour
{
    public int scrollSpeed;
    public MeshRenderer? rend;

    public override void Start() => rend = GetComponent<MeshRenderer>();

    public override void Update()
    {
        if (rend == null) return;
        // the picture repeats, so only the fraction matters; keeping it small keeps its precision
        float v = (float)(Time.timeAsDouble * scrollSpeed % 1.0);
        rend.textureOffset = new Vector2(0, v);
    }
}

/// <summary>Rolls its body with the arrow keys or the stick (a torque along x and z).</summary>
public class PlayerController : Behaviour
{
    public float Speed;
    private Rigidbody? body;

    public override void Start() => body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (body == null) return;
        float dt = Time.deltaTime;
        body.AddTorque(new Vector3(Input.GetAxis("Horizontal") * Speed * dt, 0, Input.GetAxis("Vertical") * Speed * dt));
    }
}

/// <summary>The back key quits the game.</summary>
public class Quit : Behaviour
{
    public override void Update()
    {
        if (Input.BackKeyDown) Application.Quit();
    }
}
