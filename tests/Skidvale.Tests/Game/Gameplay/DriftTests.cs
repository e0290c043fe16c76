/*
 * Checks how a slide is scored, previewed and paid out as coins, along with the handling switch
 * and two coin rewards. Tests set speed and slip on the fixture's scripted car and let frames run,
 * so the controller sees a slide with no car physics behind it. SlideTo builds the score to an
 * exact amount and leaves the car sliding; the test then lowers slip or speed to end the drift.
 * Payment comes later than the end of the slide, so the total is read after a further wait.
 */
namespace Skidvale.Tests.Game.Gameplay;

public class DriftTests
{
    /// <summary>Slides until the car has accumulated exactly target (6 per physics step), recording the labels shown.</summary>
    private static List<string> SlideTo(FuelDriftFixture f, float target)
    {
        var labels = new List<string>();
        f.Car.Speed = 60;
        f.Car.Slip = 0.5f;
        // Counts on from the amount already there, so the target must be a multiple of 6: 102
        // takes 17 steps, while 100 would stop at 102 and fail the check below. The 5000-frame
        // limit turns a slide that doesn't score into a failure instead of a hang.
        for (int i = 0; i < 5000 && f.C.driftAmount < target; i++)
        {
            f.Step();
            var x = f.C.driftXText!;
            if (x.gameObject.activeInHierarchy && (labels.Count == 0 || labels[^1] != x.text)) labels.Add(x.text);
        }
        Assert.Equal(target, f.C.driftAmount);
        return labels;
    }

    /// <summary>
    /// Coins are a tenth of the amount, rounded down, so 396 pays 39. An amount of 96 stays under
    /// the 100 needed for a preview and pays nothing.
    /// </summary>
    [Theory]
    [InlineData(102, 10, "+10", "1X")]
    [InlineData(396, 39, "+39", "1X,2X")]
    [InlineData(1002, 100, "+100", "1X,2X,3X")]
    [InlineData(96, 0, "", "")]
    public void Drift_EndsAtAmount_PaysPreviewOnceAfterDelay(float amount, int pay, string preview, string labelSteps)
    {
        using var f = new FuelDriftFixture();
        var labels = SlideTo(f, amount);
        Assert.Equal(preview, f.C.CurrentCoinAdd!.text);
        Assert.Equal(labelSteps, string.Join(",", labels));

        f.Car.Slip = 0.1f; // the slide ends
        // Two frames last 0.033 s, so at least one 0.02 s physics step sees the lower slip.
        f.Step(2);
        Assert.Equal(0, f.C.driftAmount);
        Assert.Equal(0, f.C.driftwheelpng!.fillAmount);
        Assert.False(f.C.driftXText!.gameObject.activeInHierarchy);
        Assert.Equal(0, f.Coins); // paid only after the end animation

        f.RunFor(1f);
        Assert.Equal(pay, f.Coins);
        Assert.Equal(pay.ToString(), f.C.Total_Drift_forall!.text);
        Assert.Equal("", f.C.CurrentCoinAdd.text);
        Assert.Equal("", f.C.driftText!.text);

        f.RunFor(2f); // the repeated end-of-drift calls pay nothing more
        Assert.Equal(pay, f.Coins);
    }

    [Fact]
    public void Drift_SpeedDropsBelow20_EndsAtOncePaysShownPreview()
    {
        using var f = new FuelDriftFixture();
        SlideTo(f, 252);
        Assert.Equal("+25", f.C.CurrentCoinAdd!.text);
        Assert.Equal("2X", f.C.driftXText!.text);

        f.Car.Speed = 19; // still sliding, too slow
        f.Step(2);
        Assert.Equal(0, f.C.driftAmount);
        Assert.False(f.C.candrift);
        Assert.False(f.C.driftXText.gameObject.activeInHierarchy);
        f.RunFor(1f);
        Assert.Equal(25, f.Coins);
    }

    [Fact]
    public void Drift_AmountJumpsPast400WithLabel1X_LabelStays1XAndPaysPreview()
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 60;
        f.Car.Slip = 0.5f;
        // Jumping straight to 444 skips the amounts where a normal slide moves on to 2X, which it
        // shows by 252. The payout has to match the preview seen under the label that stayed.
        f.C.driftAmount = 444;
        f.C.candrift = true;
        for (int i = 0; i < 30; i++)
        {
            f.Step();
            Assert.Equal("1X", f.C.driftXText!.text);
        }
        string shown = f.C.CurrentCoinAdd!.text;
        f.Car.Slip = 0;
        f.RunFor(1f);
        Assert.Equal("+" + f.Coins, shown);
    }

    [Fact]
    public void Drift_BuildingBelow100_DialFillsWithoutPreview()
    {
        using var f = new FuelDriftFixture();
        SlideTo(f, 60);
        // The dial shows the amount divided by 100, so 60 gives 0.6 and 150 is held at 1.
        Assert.Equal(0.6f, f.C.driftwheelpng!.fillAmount, 3);
        Assert.Equal(0, f.C.driftwheelpng.rotation);
        Assert.Equal("", f.C.CurrentCoinAdd!.text);

        SlideTo(f, 150);
        f.Step();
        Assert.Equal(1f, f.C.driftwheelpng.fillAmount);
        Assert.True(f.C.driftwheelpng.rotation < 0, "the dial spins clockwise while scoring");
    }

    /// <summary>
    /// The limit is strict, so exactly 0.35 doesn't score, and the sign of the slip makes no
    /// difference.
    /// </summary>
    [Theory]
    [InlineData(0.30f, false)]
    [InlineData(0.34f, false)]
    [InlineData(0.35f, false)]
    [InlineData(0.36f, true)]
    [InlineData(-0.34f, false)]
    [InlineData(-0.36f, true)]
    [InlineData(-0.4f, true)]
    public void Drift_ScoresOnlyAboveSlip0_35_EitherSide(float slip, bool scores)
    {
        using var f = new FuelDriftFixture();
        f.Car.Speed = 80;
        f.Car.Slip = slip;
        f.RunFor(0.5f);
        Assert.Equal(scores, f.C.candrift);
        Assert.Equal(scores, f.C.driftAmount > 0);
    }

    /// <summary>
    /// A lone drift is paid within about a second, so gaps of 1.2 and 2 s let the first payout
    /// finish, while the shorter ones start the next slide sooner. The total is 30 + 60 either way.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(2f)]
    public void Drift_ChainedDrifts_EachPaidOnceWithItsOwnCoins(float gap)
    {
        using var f = new FuelDriftFixture();
        SlideTo(f, 300);
        f.Car.Slip = 0.1f;
        f.RunFor(gap);
        SlideTo(f, 600);
        f.Car.Slip = 0.1f;
        f.RunFor(3f);
        Assert.Equal(30 + 60, f.Coins);
        Assert.Equal("", f.C.CurrentCoinAdd!.text);
    }

    [Fact]
    public void Drift_DuringMission_CarKeepsWritingAndScoringResumesAfter()
    {
        using var f = new FuelDriftFixture();
        f.C.mission_continue = true;
        SlideTo(f, 120);
        Assert.Equal("", f.C.CurrentCoinAdd!.text);
        f.C.mission_continue = false;
        // The amount grew to 120 during the mission without a preview, so one frame later the
        // preview already stands at about 12 coins.
        f.Step();
        Assert.StartsWith("+1", f.C.CurrentCoinAdd.text);
    }

    [Fact]
    public void DriftOn_Off_PressedTwice_BackToRacingHandling()
    {
        using var f = new FuelDriftFixture();
        f.Press("DriftOn_Off");
        Assert.True(f.Visible("driftOnImage"));
        Assert.Equal(Handling.Drift, f.Car.handling);
        f.Press("DriftOn_Off");
        Assert.False(f.Visible("driftOnImage"));
        Assert.Equal(Handling.Racing, f.Car.handling);
    }

    [Fact]
    public void CoinVideo_Rewarded_Adds75AndHidesOffer()
    {
        using var f = new FuelDriftFixture(p => p.SetInt("DriftCount", 40));
        f.Press("giftBtn");
        Assert.True(f.Visible("watchAdPanel"));
        f.Press("WatchVideoAdForFreeCoin");
        Assert.Equal(2, f.Prefs.GetInt("AdForCoin"));
        // The default of -1 tells a stored 0 from a missing key, so this proves the request wrote
        // the other two selectors.
        Assert.Equal(0, f.Prefs.GetInt("AdForCar", -1));
        Assert.Equal(0, f.Prefs.GetInt("AdForFuel", -1));

        f.C.RewardForCoins();
        Assert.Equal(115, f.Coins);
        Assert.Equal("115", f.C.Total_Drift_forall!.text);
        Assert.False(f.Visible("watchAdPanel"));
    }

    [Fact]
    public void OnTheCoin_CountsUpExactly100OnePerTick()
    {
        using var f = new FuelDriftFixture(p => p.SetInt("DriftCount", 7));
        f.C.OnTheCoin();
        f.RunFor(0.45f);
        Assert.Equal(7, f.Coins);
        int last = f.Coins, frames = 0;
        // Covers about 6.7 s. The check in each frame catches coins added in a lump, which the
        // final total of 7 + 100 would not reveal.
        while (frames++ < 400)
        {
            f.Step();
            Assert.InRange(f.Coins - last, 0, 1);
            last = f.Coins;
        }
        Assert.Equal(107, f.Coins);
        Assert.Equal("107", f.C.totalCoinsGet!.text);
        Assert.Equal("107", f.C.Total_Drift_forall!.text);
        Assert.False(f.C.IsInvoking("CoinsAnim"));
    }
}
