namespace ConcreteCrown.Desktop.Tests;

/// <summary>Profiles written into a window test's data folder before the game starts.</summary>
internal static class SeededProfile
{
    /// <summary>A player who has answered the ad consent and switched ads off: the game plays with no pop-up or ad over it.</summary>
    public static void WithoutAds(string dataHome)
    {
        string folder = Path.Combine(dataHome, "ConcreteCrown");
        Directory.CreateDirectory(folder);
        File.WriteAllText(
            Path.Combine(folder, "profile.json"),
            """{"version":1,"ints":{"AdsEnabled":0},"floats":{},"strings":{"ConsentReceived":"true","UserConsent":"false"}}""");
    }
}
