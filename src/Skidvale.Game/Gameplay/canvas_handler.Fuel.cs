namespace Skidvale.Game.Gameplay;

// Fuel tick and refill.
public partial class canvas_handler
{
    /// <summary>One tick of driving lowers a gauge by this; 120 ticks empty a full one.</summary>
    public const float FuelPerTick = 0.0084f;
    public const int FullTank = 120;
    /// <summary>Seconds of game time the fuel-end panel takes to refill an empty tank.</summary>
    public const float RefillSeconds = 5f;
    /// <summary>A car faster than this (km/h) burns fuel on a tick.</summary>
    public const float MovingSpeed = 0.5f;

    /// <summary>Fuel seconds left on the active tank.</summary>
    public int count = FullTank;
    /// <summary>True while the extra tank from a video is being used.</summary>
    public bool ExtraFueling;
    /// <summary>True while the fuel-end panel's refill animation runs.</summary>
    public bool Fill_fuel_start;

    public Image? fill_Image, FillImgIcon, fill_img_on_panel, extraFuelFillImg;
    public Text? percentagetextBar;
    /// <summary>The line under the fuel-end title: says what the panel is doing now.</summary>
    public Text? refuelText;
    public const string RefuellingText = "Refuelling your car...", TankFullText = "Tank full! Drive on.";
    public GameObject? VideoIconFor2xFuel, giftBtn;

    private bool warnedNoGauge;

    /// <summary>The drive-on button: the second child of the fuel-end panel.</summary>
    private GameObject? DriveOnButton => fuelEndPanel != null && fuelEndPanel.transform.childCount > 1
        ? fuelEndPanel.transform.GetChild(1).gameObject : null;

    public void StartTimer()
    {
        if (fill_Image != null) fill_Image.fillAmount = 1;
        count = FullTank;
        StartFuelTick();
    }

    /// <summary>
    /// Starts the repeating fuel tick (first call after 1 s, then every second). A tick already
    /// running is replaced, never doubled: two would drain the tank twice a second.
    /// </summary>
    public void StartFuelTick()
    {
        CancelInvoke(nameof(Timer_Start));
        InvokeRepeating(nameof(Timer_Start), 1f, 1f);
    }

    /// <summary>True while the car cannot drive on: the normal tank is dry or the fuel-end panel is up.</summary>
    public bool TankEmpty => (!ExtraFueling && count <= 0) || (fuelEndPanel != null && fuelEndPanel.activeInHierarchy) || Fill_fuel_start;

    /// <summary>The one-second fuel tick.</summary>
    public void Timer_Start()
    {
        if (ExtraFueling)
        {
            if (count <= 0)
            {
                ExtraFueling = false;
                if (extraFuelFillImg != null) extraFuelFillImg.fillAmount = 0;
                VideoIconFor2xFuel?.SetActive(true);
                count = FullTank;
                return;
            }
            count -= 1;
            if (extraFuelFillImg != null) extraFuelFillImg.fillAmount -= FuelPerTick;
            return;
        }

        if (count <= 0)
        {
            if (CarCam != null) CarCam.enabled = false;
            CancelInvoke(nameof(Timer_Start));
            PlayerCar?.StopEngine();
            if (fill_Image != null) fill_Image.fillAmount = 0;
            if (FillImgIcon != null) FillImgIcon.fillAmount = 0;
            if (fill_img_on_panel != null) fill_img_on_panel.fillAmount = 0;
            Invoke(nameof(LaterOff), 1f);
            return;
        }

        // a car standing still or crawling uses no fuel
        var car = PlayerCar;
        if (car != null && car.speed > MovingSpeed)
        {
            count -= 1;
            if (fill_Image != null) fill_Image.fillAmount -= FuelPerTick;
            if (FillImgIcon != null) FillImgIcon.fillAmount -= FuelPerTick;
        }
    }

    public void LaterOff()
    {
        WithdrawOffer();
        GamePlay?.SetActive(false);
        DriveOnButton?.SetActive(false);
        if (refuelText != null) refuelText.text = RefuellingText;
        fuelEndPanel?.SetActive(true);
        Fill_fuel_start = true;
        AdHooks.LogEvent("ButtonPressedGravmoor", ("ScreenName", "GamePlay"), ("Panel", "FuelEndPanel"));
        AdHooks.ResetMainBanners();
    }

    /// <summary>Per-frame refill step, called from the controller's frame step.</summary>
    internal void AdvanceRefill()
    {
        if (!Fill_fuel_start) return;
        if (fill_Image == null)
        {
            // without the gauge the refill could never finish and the player would be stuck
            if (!warnedNoGauge) Log.Warn("fuel refill: fill_Image is not set; finishing the refill at once");
            warnedNoGauge = true;
            fillfuelComplete();
            return;
        }
        fill_Image.fillAmount += Time.deltaTime / RefillSeconds;
        if (fill_img_on_panel != null) fill_img_on_panel.fillAmount = fill_Image.fillAmount;
        if (percentagetextBar != null)
            percentagetextBar.text = (fill_Image.fillAmount * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (fill_Image.fillAmount == 1f) fillfuelComplete();
    }

    public void fillfuelComplete()
    {
        if (FillImgIcon != null) FillImgIcon.fillAmount = 1;
        DriveOnButton?.SetActive(true);
        if (refuelText != null) refuelText.text = TankFullText;
        Fill_fuel_start = false;
        PlayClip(beep);
    }

    /// <summary>Drive on after the refill.</summary>
    public void OnClickFuelFill()
    {
        if (CarCam != null) CarCam.enabled = true;
        GamePlay?.SetActive(true);
        fuelEndPanel?.SetActive(false);
        count = FullTank;
        StartFuelTick();
        PlayerCar?.StartEngine();
    }

    public void FuelAD()
    {
        PlayClip(btn_click);
        OnClickFuelFill();
        AdHooks.ShowInterstitial();
    }

    public void StopTimer() => CancelInvoke(nameof(Timer_Start));

    public void StopFuel()
    {
        FuelPanel1?.SetActive(false);
        FuelPanel2?.SetActive(false);
        giftBtn?.SetActive(false);
        CancelInvoke(nameof(Timer_Start));
    }

    public void WatchVideoAdForFreeFuel()
    {
        if (ExtraFueling) return;
        Prefs.Set(Keys.AdForFuel, 1);
        Prefs.Set(Keys.AdForCar, 0);
        AdHooks.ShowRewardBasedVideo();
    }

    /// <summary>The extra tank: leaves a running tick running and starts none.</summary>
    public void RewardedFuel()
    {
        if (extraFuelFillImg != null) extraFuelFillImg.fillAmount = 1;
        ExtraFueling = true;
        if (fill_Image != null) fill_Image.fillAmount = 1;
        if (FillImgIcon != null) FillImgIcon.fillAmount = 1;
        count = FullTank;
        VideoIconFor2xFuel?.SetActive(false);
        Prefs.Add(Keys.TotalWatchedVideos, 1);
        Prefs.Set(Keys.AdForFuel, 0);
        AdHooks.RequestRewardedVideo();
    }

    /// <summary>
    /// For the ad manager: call once for every finished rewarded video. When the video was a fuel
    /// video (marked by "AdForFuel" = 1) and a gameplay scene runs, the extra tank is granted.
    /// </summary>
    public static bool GiveFuelRewardIfPending()
    {
        var c = instance;
        if (c == null || c.gameObject.IsDestroyed || Prefs.Int(Keys.AdForFuel) != 1) return false;
        c.RewardedFuel();
        return true;
    }
}
