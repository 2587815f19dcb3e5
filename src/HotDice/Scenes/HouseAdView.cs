using System.Numerics;
using HotDice.Platform;
using HotDice.Shell.Words;

namespace HotDice.Scenes;

/// <summary>
/// A house ad network's ads as view objects over every scene: the banner strip in the top band, the
/// interstitial and the rewarded video across the whole canvas. The full-screen ones take every tap
/// beneath them. It also runs the network's clock on real frame time.
/// </summary>
public sealed class HouseAdView : Controller
{
    public const float CloseSize = 120;
    public const float BarLeft = 90, BarTop = 1010, BarWidth = 900, BarHeight = 30;

    private readonly IHouseAdNetwork _net;
    private ViewObject _banner = null!;
    private ViewObject _interstitial = null!;
    private ViewObject _rewarded = null!;
    private ViewObject _barFill = null!;
    private ViewObject _tumbler = null!;
    private Image _tumblerFace = null!;
    private TextLabel _countdown = null!;
    private TextLabel _hint = null!;
    private TextLabel _skipCaption = null!;
    private TextLabel _bannerLine = null!, _bannerPlay = null!, _bannerTag = null!;
    private ViewObject _bannerPill = null!;

    public HouseAdView(IHouseAdNetwork network) => _net = network;

    public ViewObject Banner => _banner;
    public ViewObject InterstitialOverlay => _interstitial;
    public ViewObject RewardedOverlay => _rewarded;

    protected internal override void Awake()
    {
        var faces = GameAssets.Instance.Skins[0].Faces;
        BuildBanner(Owner, faces);
        BuildInterstitial(Owner, faces);
        BuildRewarded(Owner, faces);
        Sync();
    }

    protected internal override void Update()
    {
        _net.Tick(Game.Clock.UnscaledDeltaTime);
        Sync();
    }

    public void BannerClicked() => _net.ClickBanner();

    public void InterstitialClicked() => _net.ClickInterstitial();

    public void CloseInterstitial()
    {
        _net.CloseInterstitial();
        Sync();
    }

    /// <summary>The house ad's own button: it is this game, so playing on is the way back to it.</summary>
    public void PlayOn()
    {
        _net.ClickInterstitial();
        _net.CloseInterstitial();
        Sync();
    }

    public void RewardedClicked() => _net.ClickRewarded();

    public void CloseRewarded()
    {
        _net.CloseRewarded();
        Sync();
    }

    /// <summary>The banner in the game's language, followed at once when the player picks another.</summary>
    private void SayBanner()
    {
        _bannerLine.Text = Texts.Get(Game, TextKey.AdBannerLine);
        _bannerPlay.Text = Texts.Get(Game, TextKey.AdBannerPlay);
        _bannerTag.Text = Texts.Get(Game, TextKey.AdBannerTag);
        // The mark takes the width its word needs ("ANNUNCIO" is twice "AD"); the button and the line make way for it.
        float tagWidth = TagWidth(), tagLeft = Canvas.Width - 4 - tagWidth, pillLeft = tagLeft - 2 - 176;
        Span(_bannerTag.Owner, tagLeft, tagWidth);
        Span(_bannerPill, pillLeft, 176);
        Span(_bannerPlay.Owner, pillLeft, 176);
        Span(_bannerLine.Owner, 116, pillLeft - 14 - 116);
        // A banner drawn so small that its line would run under the button shows its title alone.
        _bannerLine.Owner.SetActive(_lineFits);
    }

    private static void Span(ViewObject node, float x, float width)
    {
        node.Size = node.Size with { X = width };
        node.Position = node.Position with { X = x + width / 2 };
    }

    private void Sync()
    {
        _banner.SetActive(_net.BannerShown);
        if (_net.BannerShown) SayBanner();
        _interstitial.SetActive(_net.InterstitialShowing);
        bool video = _net.RewardedShowing;
        _rewarded.SetActive(video);
        if (!video) return;

        double t = _net.VideoElapsed;
        float share = (float)Math.Clamp(t / _net.VideoSeconds, 0, 1);
        float w = Math.Max(BarHeight, share * BarWidth);
        _barFill.Size = new Vector2(w, BarHeight);
        _barFill.Position = new Vector3(BarLeft + w / 2, Canvas.Height - (BarTop + BarHeight / 2), 0);

        // A die tumbling across the felt: a new face every eighth of a second, bouncing end to end.
        var faces = GameAssets.Instance.Skins[0].Faces;
        int step = (int)(t * 8);
        _tumblerFace.Sprite = _net.VideoWatched ? faces[0] : faces[(step * 5 + 2) % 6];
        float phase = (float)(t / 1.6 % 2);
        float across = phase < 1 ? phase : 2 - phase;
        float hop = MathF.Abs(MathF.Sin((float)t * 5f)) * 90f;
        _tumbler.Position = new Vector3(140 + across * 800, Canvas.Height - (560 - hop), 0);

        if (_net.VideoWatched)
        {
            _countdown.Text = "REWARD EARNED!";
            _countdown.Color = Palette.Gold;
            _hint.Text = "Close to play on with your farkle undone";
            _skipCaption.Text = "CLOSE";
        }
        else
        {
            int left = (int)Math.Ceiling(_net.VideoSeconds - t - 1e-6);
            _countdown.Text = "Reward in " + left + " s";
            _countdown.Color = Palette.Cream;
            _hint.Text = "Close now and the farkle stays";
            _skipCaption.Text = "SKIP - NO REWARD";
        }
    }

    /// <summary>
    /// The banner's ad mark: as wide as its word is drawn in this window, a little clear of the button and the window's
    /// edge, never narrower than the English one's box. Measured, since at the readable floor a small window draws it
    /// wider than its authored size; the line is measured with it, to say whether it still fits beside the button.
    /// </summary>
    private float TagWidth()
    {
        var measure = Game.Services.TextMeasure;
        float scale = Views.ScaleOf(_bannerTag.Owner, Game);
        var key = (_bannerTag.Text, _bannerLine.Text, measure.Revision, scale);
        if (key != _tagMeasured)
        {
            _tagMeasured = key;
            _tagWidth = Math.Max(MinTagWidth, MathF.Ceiling(measure.Width(_bannerTag.Text, _bannerTag.FontSize, bold: true, scale)) + 2 * TagPad);
            float lineRoom = Canvas.Width - 4 - _tagWidth - 2 - 176 - 14 - 116;
            _lineFits = measure.Width(_bannerLine.Text, _bannerLine.FontSize, _bannerLine.Bold, scale) <= lineRoom;
        }
        return _tagWidth;
    }

    public const float MinTagWidth = 108, TagPad = 12;
    private (string, string, int, float) _tagMeasured;
    private float _tagWidth = MinTagWidth;
    private bool _lineFits = true;

    private void BuildBanner(ViewObject root, Sprite[] faces)
    {
        _banner = Ui.Panel(root, "adBanner", 0, 0, Canvas.Width, BannerBand.Height, Rgba.FromBytes(0x7a, 0x16, 0x10)).Owner;
        _banner.Add(new AdSurface());
        _banner.Add(new Button()).Bind(this, nameof(BannerClicked));
        Ui.Picture(_banner, "adBannerDie", 18, 12, 76, 76, faces[4]);
        Ui.Label(_banner, "adBannerTitle", 116, 6, 560, 50, "HOT DICE", 42, Palette.Gold, bold: true, align: TextAlign.Left);
        _bannerLine = Ui.Label(_banner, "adBannerLine", 116, 54, 660, 40, "", 28, Palette.Cream, align: TextAlign.Left);
        // Room for the longer words of other languages ("SPIELEN", "ANZEIGE").
        _bannerPill = Ui.Panel(_banner, "adBannerPill", 790, 20, 176, 60, Palette.Gold, 30).Owner;
        _bannerPlay = Ui.Label(_banner, "adBannerPlay", 790, 20, 176, 60, "", 34, Palette.Ink, bold: true);
        _bannerTag = Ui.Label(_banner, "adBannerTag", 968, 30, 108, 40, "", 28, Palette.Cream.WithAlpha(0.75f), bold: true);
        SayBanner();
    }

    private void BuildInterstitial(ViewObject root, Sprite[] faces)
    {
        _interstitial = Ui.Panel(root, "adInterstitial", 0, 0, Canvas.Width, Canvas.Height, Palette.Background, blocksInput: true).Owner;
        _interstitial.Add(new AdSurface());
        var body = Ui.Node(_interstitial, "adInterstitialBody", 0, 0, Canvas.Width, Canvas.Height);
        body.Add(new Button()).Bind(this, nameof(InterstitialClicked));
        Ui.Panel(_interstitial, "adFrame", 24, 24, Canvas.Width - 48, Canvas.Height - 48, Rgba.Clear, 40).Outline = Palette.Gold;
        Ui.Label(_interstitial, "adTag", 60, 60, 400, 50, "HOUSE AD", 30, Palette.Cream.WithAlpha(0.75f), bold: true, align: TextAlign.Left);
        Ui.Label(_interstitial, "adTitle", 90, 250, 900, 170, "HOT DICE", 150, Palette.Gold, bold: true);
        int[] show = [1, 1, 1, 5, 5];
        for (int i = 0; i < show.Length; i++)
            Ui.Picture(_interstitial, "adDie" + (i + 1), 75 + i * 190, 480, 170, 170, faces[show[i] - 1]);
        Ui.Label(_interstitial, "adTagline", 60, 710, 960, 90, "Six dice. One hot streak.", 64, Palette.Cream, bold: true);
        Ui.Panel(_interstitial, "adCard", 100, 850, 880, 420, Palette.Cream, 44);
        Ui.Label(_interstitial, "adRules", 130, 870, 820, 380,
            "Set aside 1s and 5s,\nthrow the rest again,\nbank before you farkle.\nFirst to 10000 wins!", 60, Palette.Ink, bold: true);
        Ui.TextButton(_interstitial, "adPlayOn", 190, 1430, 700, 150, Palette.Red, "PLAY ON", 64, this, nameof(PlayOn));
        Ui.Label(_interstitial, "adThanks", 60, 1660, 960, 60, "Thanks for playing Hot Dice!", 36, Palette.Cream.WithAlpha(0.8f));
        CloseButton(_interstitial, "adInterstitialClose", nameof(CloseInterstitial));
    }

    private void BuildRewarded(ViewObject root, Sprite[] faces)
    {
        _rewarded = Ui.Panel(root, "adRewarded", 0, 0, Canvas.Width, Canvas.Height, Rgba.FromBytes(0x10, 0x10, 0x16), blocksInput: true).Owner;
        _rewarded.Add(new AdSurface());
        var body = Ui.Node(_rewarded, "adRewardedBody", 0, 0, Canvas.Width, Canvas.Height);
        body.Add(new Button()).Bind(this, nameof(RewardedClicked));
        Ui.Label(_rewarded, "adVideoTag", 60, 60, 600, 50, "REWARDED VIDEO", 30, Palette.Cream.WithAlpha(0.75f), bold: true, align: TextAlign.Left);
        Ui.Picture(_rewarded, "adVideoScreen", 30, 200, 1020, 640, GameAssets.Instance.Felt);
        Ui.Label(_rewarded, "adVideoTitle", 60, 230, 960, 90, "HOT DICE", 80, Palette.Gold, bold: true);
        _tumbler = Ui.Picture(_rewarded, "adVideoDie", 420, 430, 240, 240, faces[0]).Owner;
        _tumblerFace = _tumbler.Require<Image>();
        Ui.Label(_rewarded, "adVideoCaption", 60, 880, 960, 90, "Watch to the end to undo your farkle", 46, Palette.Cream, bold: true);
        Ui.Panel(_rewarded, "adVideoBar", BarLeft, BarTop, BarWidth, BarHeight, Rgba.FromBytes(0x3a, 0x3a, 0x44), BarHeight / 2);
        _barFill = Ui.Panel(_rewarded, "adVideoBarFill", BarLeft, BarTop, BarHeight, BarHeight, Palette.Gold, BarHeight / 2).Owner;
        _countdown = Ui.Label(_rewarded, "adVideoCountdown", 90, 1070, 900, 90, "", 60, Palette.Cream, bold: true);
        _hint = Ui.Label(_rewarded, "adVideoHint", 90, 1170, 900, 60, "", 36, Palette.Cream.WithAlpha(0.75f));
        var skip = Ui.TextButton(_rewarded, "adVideoSkip", 240, 1290, 600, 140, Palette.WoodDark, "", 48, this, nameof(CloseRewarded));
        _skipCaption = skip.FindChild("caption")!.Require<TextLabel>();
        CloseButton(_rewarded, "adRewardedClose", nameof(CloseRewarded));
    }

    private void CloseButton(ViewObject parent, string name, string handler)
    {
        var close = Ui.TextButton(parent, name, Canvas.Width - CloseSize - 40, 40, CloseSize, CloseSize, Rgba.FromBytes(0, 0, 0, 200), "X", 64, this, handler);
        close.Require<Image>().CornerRadius = CloseSize / 2;
        close.Require<Image>().Outline = Palette.Cream;
    }
}
