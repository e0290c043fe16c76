namespace Skidvale.Game.Startup;

/// <summary>
/// Lights the stars up to the one under the pointer, so the player sees the rating before giving it.
/// The keyboard rates too: 1 to 5 at once, or the arrows to pick and Enter to give.
/// </summary>
public sealed class StarHover : Behaviour
{
    public static readonly Color Unlit = Color.Hex("#3a4d69");
    public static readonly Color Preview = Color.Hex("#ffd77a");
    public readonly Button?[] stars = new Button?[5];
    public StartScene? scene;
    /// <summary>The star the arrow keys rest on (0 none).</summary>
    public int cursor;

    private static readonly Key[] Digits = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };

    public override void Update()
    {
        if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D)) cursor = Math.Min(stars.Length, cursor + 1);
        if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A)) cursor = Math.Max(1, cursor - 1);
        if (cursor > 0 && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))) scene?.Stars(cursor);
        for (int k = 0; k < Digits.Length; k++)
            if (Input.GetKeyDown(Digits[k])) { cursor = k + 1; scene?.Stars(k + 1); }

        int upTo = cursor;
        for (int i = 0; i < stars.Length; i++) if (stars[i] is { IsHovered: true }) upTo = i + 1;
        for (int i = 0; i < stars.Length; i++)
            if (stars[i]?.GetComponent<Image>() is { } img) img.color = i < upTo ? Preview : Unlit;
    }
}
