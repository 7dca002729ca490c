namespace Tallygrid.Services;

/// <summary>The mobile advertising: start-up with its mediation adapters' states, the request rules, interstitial loads.</summary>
public interface IMobileAdSdk
{
    /// <summary>Child-directed treatment, under the age of consent, and the highest content rating.</summary>
    void SetRequestConfiguration(bool childDirected, bool underAgeOfConsent, string maxAdContentRating);

    /// <summary>Starts the service; <paramref name="done"/> gets each adapter's state (0 not ready, 1 ready), on the main thread.</summary>
    void Initialize(Action<IReadOnlyDictionary<string, int>> done);

    /// <summary>Loads an interstitial; <paramref name="done"/> gets the ad or an error message (both may be null), on the main thread.</summary>
    void LoadInterstitial(string unitId, IReadOnlyDictionary<string, string> extras, Action<IInterstitialAd?, string?> done);
}
