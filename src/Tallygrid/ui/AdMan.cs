using Tallygrid.Data;
using Tallygrid.Services;

namespace Tallygrid.UI;

/// <summary>
/// The one entry point for advertising. It hides which provider the channel uses (the mobile one
/// through <see cref="AdMobMan"/>, or the web portal's callbacks) and raises the ad events. Nothing
/// shows on a channel without advertising, and nothing before <see cref="Init"/>.
/// </summary>
public sealed class AdMan
{
    public enum Provider
    {
        None = 0,
        AdMob = 1,
        GameDistribution = 2,
        Max = 3,
    }

    public static AdMan? ins;

    public bool isInited;
    public bool testMode;
    public Provider provider;
    /// <summary>The mute flags the portal's pause found, put back when it resumes.</summary>
    public bool bgmMute;
    public bool sfxMute;
    public bool isGDRewardedLoaded;
    public readonly AdMobMan adMobMan;
    public readonly GameEvent rewardedAdLoadEvent = new();
    public readonly GameEvent rewardedAdSuccessEvent = new();
    public readonly GameEvent rewardedAdCloseEvent = new();
    public readonly GameEvent<string> rewardedAdErrorEvent = new();
    public readonly GameEvent interstitialAdLoadEvent = new();

    private readonly IPortalAdSdk portal;
    private bool voiceMute;

    public AdMan(IPortalAdSdk portal, IMobileAdSdk mobile)
    {
        this.portal = portal;
        adMobMan = new AdMobMan(mobile);
        ManagerRegistry.Claim(ref ins, this);
    }

    /// <summary>The provider the channel uses: the mobile one on the store channel, the portal's on its own.</summary>
    public static Provider ProviderFor(AppMan.Host host) => host switch
    {
        AppMan.Host.GooglePlay => Provider.AdMob,
        AppMan.Host.GameDistribution => Provider.GameDistribution,
        _ => Provider.None,
    };

    private static bool AdsOn => AppMan.ins is { AD_ON: true };

    public void Init()
    {
        if (isInited || !AdsOn)
            return;
        isInited = true;
        var app = AppMan.ins!;
        testMode = app.releaseStatus != AppMan.ReleaseStatus.Release;
        provider = ProviderFor(app.host);
        if (provider == Provider.GameDistribution)
        {
            portal.PauseGame += OnGDPause;
            portal.ResumeGame += OnGDResume;
            portal.RewardedVideoLoaded += OnGDRewardedLoaded;
            portal.RewardedVideoSuccess += OnGDRewardedSuccess;
            portal.RewardedVideoFailure += OnGDRewardedFailure;
            PreloadAds();
        }
        else if (provider == Provider.AdMob)
        {
            adMobMan.Active = true;
            adMobMan.Init(testMode);
        }
    }

    /// <summary>Loads what the provider shows next: the mobile interstitial, or the portal's rewarded ad.</summary>
    public void PreloadAds()
    {
        if (!isInited)
            return;
        if (provider == Provider.AdMob)
            adMobMan.PreloadAds();
        else if (provider == Provider.GameDistribution)
            portal.PreloadRewardedAd();
    }

    public void ShowInterstitialAd()
    {
        if (!isInited || !AdsOn)
            return;
        if (provider == Provider.GameDistribution)
            portal.ShowAd();
        else if (provider == Provider.AdMob)
            adMobMan.ShowInterstitialAd();
    }

    /// <summary>Shows a rewarded ad (the console's "showrewarded"); only the portal has them.</summary>
    public void ShowRewardedAd(int type)
    {
        if (!isInited || !AdsOn || provider != Provider.GameDistribution)
            return;
        isGDRewardedLoaded = false;
        portal.ShowRewardedAd();
    }

    public bool IsRewardedAdReady(int type) => provider switch
    {
        Provider.GameDistribution => isGDRewardedLoaded,
        Provider.AdMob => adMobMan.IsRewardedAdReady(type),
        _ => false,
    };

    // ---- Portal callbacks ---------------------------------------------------------------------

    /// <summary>The portal pauses the game for its ad: all sound goes quiet, nothing is saved.</summary>
    public void OnGDPause()
    {
        var sound = SoundMan.ins;
        if (sound == null)
            return;
        bgmMute = sound.bgmSource.Mute;
        sfxMute = sound.sfxSource.Mute;
        voiceMute = sound.voiceSource.Mute;
        sound.Mute(SoundMan.ALL, true, false);
    }

    /// <summary>The portal resumes the game: the sound comes back as it was, and the waiting screen goes on.</summary>
    public void OnGDResume()
    {
        if (SoundMan.ins is { } sound)
        {
            sound.Mute(SoundMan.MUSIC, bgmMute, false);
            sound.Mute(SoundMan.SOUND, sfxMute, false);
            // The tutorial voice was muted with the rest; it comes back too.
            sound.Mute(SoundMan.VOICE, voiceMute, false);
        }
        AppMan.ins?.OnPortalResume();
    }

    public void OnGDRewardedLoaded(int loaded)
    {
        Console.LogWithTime("AdsMan - Game Distribution rewarded ad loading status: " + (loaded == 1 ? "success" : "fail"));
        isGDRewardedLoaded = loaded == 1;
        if (isGDRewardedLoaded)
            rewardedAdLoadEvent.Invoke();
    }

    public void OnGDRewardedSuccess()
    {
        Console.LogWithTime("AdsMan - Game Distribution rewarded ad has been watched.");
        rewardedAdSuccessEvent.Invoke();
        PreloadAds();
    }

    public void OnGDRewardedFailure()
    {
        Console.LogWithTime("AdsMan - Game Distribution rewarded ad has been closed.");
        rewardedAdCloseEvent.Invoke();
        PreloadAds();
    }
}
