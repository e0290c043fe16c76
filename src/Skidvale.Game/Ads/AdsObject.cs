namespace Skidvale.Game.Ads;

/// <summary>The ad manager's object as every scene carries it: the manager, the analytics start-up and the app-open advert.</summary>
public static class AdsObject
{
    public static GameObject Build()
    {
        var go = new GameObject("AdmobManager");
        go.AddComponent<AdmobManager>();
        go.AddComponent<testingss>();
        go.AddComponent<CallAppOpenAd>();
        return go;
    }
}
