namespace Skidvale.Game.Progress;

/// <summary>
/// The coin balance ("DriftCount"). Every change goes through here so that a balance near the
/// top stops at int.MaxValue instead of wrapping round to a large negative number.
/// </summary>
public static class Wallet
{
    public static int Balance => Prefs.Int(Keys.DriftCount);

    /// <summary>Adds coins (a read, then a write of the sum) and returns the new balance.</summary>
    public static int Add(int amount) => Prefs.Add(Keys.DriftCount, amount);

    /// <summary>The balance as every coin label shows it.</summary>
    public static string Shown => Balance.ToString(CultureInfo.InvariantCulture);

    /// <summary>The one writer of the coin text: puts the balance into each label there is.</summary>
    public static void ShowIn(params Text?[] labels)
    {
        var shown = Shown;
        foreach (var t in labels) if (t != null) t.text = shown;
    }

    /// <summary>A sum that stops at the ends of the int range.</summary>
    public static int Saturate(long sum) => (int)Math.Clamp(sum, int.MinValue, int.MaxValue);

    /// <summary>Coins that unlock garage car no (in long: no product can overflow).</summary>
    public static long CarPrice(int no) => (long)no * 10000;
}
