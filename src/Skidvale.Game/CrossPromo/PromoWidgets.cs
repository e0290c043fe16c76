namespace Skidvale.Game.CrossPromo;

/// <summary>Scene data of the cross-promotion: the manager of a scene and its banner widgets.</summary>
public static class PromoWidgets
{
    /// <summary>The scene's manager; the menu and the city rotate their screens' banners.</summary>
    public static IAS_Manager AddManager(string bundleId = "io.skidvale.Skidvale")
    {
        var m = new GameObject("IAS_Manager").AddComponent<IAS_Manager>();
        m.BundleID = bundleId;
        m.isAd1 = m.isAd2 = m.isAd3 = true;
        return m;
    }

    /// <summary>A banner widget: an image with a button, invisible and not pressable until its banner loads.</summary>
    public static IAS_Handler Banner(string name, Transform parent, float ax, float ay, float x, float y, float w, float h, int bannerID, bool backscreen = false)
    {
        var go = Ui.Rect(name, parent, ax, ay, x, y, w, h);
        go.AddComponent(new Image { color = new Color(1, 1, 1, 0), shape = ImageShape.Rounded, cornerRadius = 10 });
        var handler = new IAS_Handler { bannerID = bannerID, backscreen_ad = backscreen };
        go.AddComponent(new Button { onClick = handler.FncBtnPress, operation = "FncBtnPress", argument = name, interactable = false });
        go.AddComponent(handler);
        return handler;
    }
}
