using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Shell;

/// <summary>
/// The rating prompt after a game: any star records the rating for good; five stars (four on an
/// iPhone) open the store page (on a desktop, the store's web page); then the prompt goes where the player was heading.
/// </summary>
public sealed class InAppReview : Controller
{
    public Sprite starcolored = null!;
    public Image[] stars = [];
    public bool _iOsdevice;

    private sealed class Where { public bool HomeOrNew; }

    /// <summary>Where the prompt leads: true the main menu, false the game scene again.</summary>
    public static bool homeOrNew
    {
        get => Game.Current.ClassState<Where>().HomeOrNew;
        set => Game.Current.ClassState<Where>().HomeOrNew = value;
    }

    protected internal override void Start() => _iOsdevice = Game.Services.Platform.Platform == RuntimePlatform.IPhonePlayer;

    public void starSelected1() => StarSelected(1);
    public void starSelected2() => StarSelected(2);
    public void starSelected3() => StarSelected(3);
    public void starSelected4() => StarSelected(4);
    public void starSelected5() => StarSelected(5);

    private void StarSelected(int n)
    {
        for (int i = 0; i < n && i < stars.Length; i++) stars[i].Sprite = starcolored;
        Game.Preferences.SetInt(PrefKeys.ShowReviewBox, PrefKeys.Rated);
        var settings = Game.Services.Settings;
        if (_iOsdevice)
        {
            if (n >= 4) OpenStorePage(settings.IosStorePageUrl);
        }
        else if (n == 5)
        {
            _ShowAndroidToastMessage(Texts.Get(TextKey.RateUs));
            // Nothing on a desktop opens a market address: there the rating goes to the store's web page.
            OpenStorePage(Game.Services.Platform.Platform == RuntimePlatform.Desktop ? settings.DesktopStorePageUrl : settings.AndroidStorePageUrl);
        }
        else
        {
            _ShowAndroidToastMessage(Texts.Get(TextKey.ThankYou));
        }
        if (n == 5) NotSkip(); else Skip();
    }

    private void OpenStorePage(string url)
    {
        // A page that cannot be opened changes nothing; the scene load follows anyway.
        if (url.Length > 0) Game.Services.Urls.Open(url);
    }

    public void Skip()
    {
        bool home = homeOrNew;
        Game.Clock.TimeScale = 0;
        AdManagerScript.Instance?.ShowInterstitialAd();
        if (AdManagerScript.Instance is null) Game.Clock.TimeScale = 1;
        Game.LoadScene(home ? SceneNames.MainMenu : Game.ActiveSceneName);
    }

    public void NotSkip() => Game.LoadScene(homeOrNew ? SceneNames.MainMenu : Game.ActiveSceneName);

    private void _ShowAndroidToastMessage(string message) => Toast.Show(Game, message);
}
