/*
 * Redraws the garage around one car number: ShowCarsInGarage turns on that car's model, its
 * figures and either the drive button or a buy button. Browsing moves only TempNo; SelectCarFn
 * copies it to the stored PlayerNo and to CurrentCarNo, and DrivenCar reads the stored number back
 * when the menu starts. Locks are worked out afresh from the wallet and the count of watched
 * videos at each redraw, so a video reward has to redraw to show its effect. The coin reward runs
 * apart from this, on a repeating timer.
 */
namespace Skidvale.Game.Menu;

// The garage: the cars on the turntable, their figures, buying, the free-car and free-coin videos, perks.
public partial class MainMenu
{
    public GameObject?[] DummyCars = Array.Empty<GameObject?>();
    public GameObject?[] BuyBtns = Array.Empty<GameObject?>();
    public GameObject? playBtn;
    public Text? CarNoText, SpeedStat, EngineStat, SteerStat, GarageDesText, GarageDesTexts;
    public Image? SpeedStatImg, EngineStatImg, SteerStatImg;
    public GameObject? gText, coinImage, watchAdPanel, WarningVideo, WarningVideos;
    public GameObject?[] Perks = Array.Empty<GameObject?>();
    public int a;
    /// <summary>Figures of each car, by car number (scene data, read from the car templates).</summary>
    public CarFigures[] carFigures = Array.Empty<CarFigures>();

    /// <summary>The car the city will create from the stored "PlayerNo"; one outside the garage is car 0 there too.</summary>
    private int DrivenCar()
    {
        // An out-of-range number is only replaced in the result; it stays in the store until
        // SelectCarFn writes over it.
        int no = Prefs.Int(Keys.PlayerNo);
        if (no >= 0 && no < DummyCars.Length) return no;
        if (DummyCars.Length > 0) Log.Warn($"stored \"PlayerNo\" = {no} is not a car of the garage; showing car 0, which the city creates for it");
        return 0;
    }

    /// <summary>
    /// Either the price in the wallet or ten videos per car number opens a car, so car 3 opens at
    /// 30 videos. Car 0 needs none and is open at a count of 0. The long keeps the product from
    /// overflowing.
    /// </summary>
    public bool CarIsLocked(int no) =>
        Wallet.Balance < Wallet.CarPrice(no) && Prefs.Int(Keys.TotoalWatchedVideos) < (long)no * 10;

    public void ShowCarsInGarage(int No)
    {
        for (int i = 0; i < DummyCars.Length; i++) DummyCars[i]?.SetActive(i == No);
        foreach (var b in BuyBtns) b?.SetActive(false);
        if (CarNoText != null) CarNoText.text = (No + 1).ToString(CultureInfo.InvariantCulture) + "/10";
        ShowFigures(No);
        if (CarIsLocked(No))
        {
            // Car 0 has no buy button, so the array is shifted by one: car 3 uses BuyBtns[2].
            if (No - 1 >= 0 && No - 1 < BuyBtns.Length) BuyBtns[No - 1]?.SetActive(true);
            Show(playBtn, false);
            if (GarageDesText != null) GarageDesText.text = "Unlock this car with " + Wallet.CarPrice(No).ToString(CultureInfo.InvariantCulture) + " Coins or buy";
        }
        else
        {
            Show(playBtn, true);
            if (GarageDesText != null) GarageDesText.text = "Hit Drive button.";
        }
    }

    /// <summary>The three stats from the car's own figures; each bar spans the garage's range, so the cars tell apart.</summary>
    private void ShowFigures(int no)
    {
        // Also protects Stat: Min and Max throw on an empty array, and no number passes this check
        // when carFigures is empty.
        if (no < 0 || no >= carFigures.Length)
        {
            Log.Warn($"garage: no figures for car {no}");
            foreach (var t in new[] { SpeedStat, EngineStat, SteerStat }) if (t != null) t.text = "-";
            foreach (var i in new[] { SpeedStatImg, EngineStatImg, SteerStatImg }) if (i != null) i.fillAmount = 0;
            return;
        }
        var f = carFigures[no];
        Stat(SpeedStat, SpeedStatImg, f.TopSpeedKmh, c => c.TopSpeedKmh, Math.Round(f.TopSpeedKmh).ToString(CultureInfo.InvariantCulture) + " km/h");
        Stat(EngineStat, EngineStatImg, f.TorqueNm, c => c.TorqueNm, Math.Round(f.TorqueNm).ToString(CultureInfo.InvariantCulture) + " Nm");
        Stat(SteerStat, SteerStatImg, f.GripG, c => c.GripG, f.GripG.ToString("0.00", CultureInfo.InvariantCulture) + " g");
    }

    private void Stat(Text? text, Image? bar, float value, Func<CarFigures, float> of, string shown)
    {
        if (text != null) text.text = shown;
        // With top speeds from 100 to 200, a car at 150 fills 0.25 + 0.75 * 50 / 100 = 0.625. When
        // the cars are all equal the bar is full, which avoids a division by zero.
        if (bar != null) bar.fillAmount = BarFill(value, carFigures.Min(of), carFigures.Max(of));
    }

    /// <summary>The weakest car of the garage fills a quarter of the bar, the strongest all of it.</summary>
    private static float BarFill(float value, float lowest, float highest) =>
        highest - lowest < 1e-4f ? 1f : 0.25f + 0.75f * (value - lowest) / (highest - lowest);

    public void Next()
    {
        Click(Click2);
        TempNo = TempNo < DummyCars.Length - 1 ? TempNo + 1 : 0;
        ShowCarsInGarage(TempNo);
    }

    public void Previous()
    {
        Click(Click2);
        // Wraps from car 0 to the last one; Math.Max keeps the number at 0 instead of -1 when the
        // garage has no cars.
        TempNo = TempNo <= 0 ? Math.Max(0, DummyCars.Length - 1) : TempNo - 1;
        ShowCarsInGarage(TempNo);
    }

    public void SelectCarFn()
    {
        Prefs.Set(Keys.PlayerNo, TempNo);
        CurrentCarNo = TempNo;
    }

    /// <summary>
    /// Takes no coins and stores nothing: it swaps the coin display for the message until OffThis
    /// restores it 1.5 s later.
    /// </summary>
    public void Buy()
    {
        Show(gText, false);
        Show(coinImage, false);
        if (GarageDesTexts != null) GarageDesTexts.text = "You don't have enough coins to buy this.";
        Invoke(nameof(OffThis), 1.5f);
    }

    public void OffThis()
    {
        if (GarageDesTexts != null) GarageDesTexts.text = "";
        Show(gText, true);
        Show(coinImage, true);
    }

    public void WatchVideoAdForFreeCar() => AdHooks.ShowCarVideo();

    public void WatchVideoAdForFreeCoin()
    {
        // One flag of the three is set and the others cleared, so a choice left from an earlier
        // video does not remain beside this one.
        Prefs.Set(Keys.AdForCoin, 1);
        Prefs.Set(Keys.AdForCar, 0);
        Prefs.Set(Keys.AdForFuel, 0);
        AdHooks.ShowRewardBasedVideo();
    }

    public void RewardForCar()
    {
        // Counted before the redraw, because this video may be the one that unlocks the car on
        // show.
        Prefs.Add(Keys.TotoalWatchedVideos, 1);
        ShowCarsInGarage(TempNo);
    }

    public void RewardForCoin()
    {
        StartCoroutine(OnTheCoin());
        Show(watchAdPanel, false);
    }

    public IEnumerator OnTheCoin()
    {
        yield return new WaitForSeconds(0.3f);
        // Has to be zero before the timer starts, since CoinsAnim counts its ticks here to know
        // when to stop.
        a = 0;
        InvokeRepeating(nameof(CoinsAnim), 0.01f, 0.01f);
    }

    public void CoinsAnim()
    {
        a += 1;
        Wallet.Add(1);
        UpdateCash();
        // The tick that brings the count to 75 has already paid its coin, so a full run adds 75.
        if (a > 74)
        {
            Log.Info("coin count-up done");
            CancelInvoke(nameof(CoinsAnim));
        }
    }

    private void CloseGarageDialogs()
    {
        Show(watchAdPanel, false);
        WaringVideoOff();
    }

    public void WaringVideoOff() { Show(WarningVideo, false); Show(WarningVideos, false); }
    public void WingNext() => Click(Click1);
    public void WingPrevious() => Click(Click1);

    public void HandlePerks(int no)
    {
        for (int i = 0; i < Perks.Length; i++) Perks[i]?.SetActive(i == no);
    }
}
