/*
 * Draws house adverts and the banner with plain shapes and text, and turns presses on them into
 * calls on HouseAds, which holds what is showing. HandleInput and Draw both take their rectangles
 * from AdLayout.For, so a press is tested against the shapes that were painted. Taking the input
 * away from the game is a handshake over static flags: Cover takes it, Uncover only asks for its
 * return, and a later HandleInput gives it back once the pointer is up. Texts that would cost work
 * in each frame are kept in small static caches, compared by what they were made from.
 */
using System.Numerics;
using Digtown.Engine.Host;
using Digtown.Engine.Input;
using Digtown.Engine.Render;
using Rlgl = Raylib_cs.Rlgl;

namespace Digtown.Engine.Platform;

/// <summary>Where the parts of a house advert sit in a play area (window pixels, y down).</summary>
public readonly record struct AdLayout(Rect Area, Rect Card, Rect Art, Rect Close, Rect Action, Rect Progress, Rect Banner, float Scale)
{
    /// <summary>The layout for a play area; sizes follow the 1080x1920 reference.</summary>
    public static AdLayout For(Rect area)
    {
        // The width alone sets the scale, for heights and vertical offsets too. In a 1080 x 1920
        // area at the origin s is 1, so the card runs from x 90 to 990 and from y 330 to 1570.
        float s = area.Width / 1080f;
        var card = new Rect(area.X + 90 * s, area.Y + 330 * s, 900 * s, 1240 * s);
        var art = new Rect(card.X, card.Y, card.Width, 560 * s);
        // The close control lies inside the card and over the picture, 24 reference pixels from
        // the card's top and right edges, so hit tests must ask for it before the card.
        var close = new Rect(card.XMax - 120 * s, card.Y + 24 * s, 96 * s, 96 * s);
        var action = new Rect(card.X + 150 * s, card.YMax - 400 * s, 600 * s, 130 * s);
        var progress = new Rect(card.X + 70 * s, card.YMax - 120 * s, card.Width - 140 * s, 24 * s);
        // Keeps the 320 to 50 shape of a phone banner at 85 % of its height, rounded to whole
        // pixels: 1080 wide gives 168.75 * 0.85 = 143.4, so 143.
        float bannerHeight = MathF.Round(area.Width * 50f / 320f * 0.85f);
        var banner = new Rect(area.X, area.YMax - bannerHeight, area.Width, bannerHeight);
        return new AdLayout(area, card, art, close, action, progress, banner, s);
    }
}

/// <summary>
/// The look and the controls of the house adverts: over the whole play area a dimmed backdrop
/// and a rounded card promoting one of Digtown's features (its picture, title and line, a
/// "Play now" button), a countdown ring with the seconds left, a progress bar and a close
/// control at the card's top right; and the banner strip at the bottom of the play area, its
/// texts fitted beside its button. Every text is in the game's language (<see cref="HouseAds.Text"/>).
/// A press on the close control (or Escape) closes the advert, a press elsewhere on the card
/// counts as a click, a press on the banner opens its landing card (unless a modal mask of the
/// UI, <see cref="UI.Graphic.Modal"/>, takes the press there). Drawn after everything
/// else, so it covers the game as a phone's advert activity does.
/// </summary>
public sealed class HouseAdOverlay : IEngineSystem
{
    static readonly Color Ink = Color.FromHex("#33415C");
    static readonly Color Muted = Color.FromHex("#8A94A6");
    static readonly Color Primary = Color.FromHex("#3DBE5A");
    static readonly Color Gold = Color.FromHex("#FFC83D");

    public int Order => 1000;

    /// <summary>
    /// _uncoverWhenReleased is true only while _covering is, and _uiWasEnabled means something only
    /// between a Cover and the return of the input.
    /// </summary>
    static bool _covering, _uncoverWhenReleased, _uiWasEnabled;

    // Texts of the advert on screen, made again only when what they show changes, so a frame
    // of an advert allocates nothing.
    static readonly TextLayout Tagline = new();
    /// <summary>
    /// Each pair holds the values a text was made from and the text itself; a null key, as at the
    /// start, matches nothing and makes Cached build the text.
    /// </summary>
    static (object? Key, string Text) _status, _secondsLeft;
    /// <summary>
    /// One cache for each banner text, since Fit does not compare the font: a cache shared by two
    /// fonts could hand back a size measured with the wrong one.
    /// </summary>
    static FittedText _bannerTitle, _bannerLine;

    /// <summary>
    /// Worked out anew at each read, so it follows a resized window. Draw builds its own layout
    /// from the backend's size instead, and the two must agree for presses to match the picture.
    /// </summary>
    public static AdLayout CurrentLayout => AdLayout.For(Screen.PlayArea);

    /// <summary>
    /// While an advert covers the game, the game's UI gets no pointer events and everyone else
    /// hears that the pointer is over UI (so no digging through an advert).
    /// </summary>
    internal static void Cover()
    {
        // Cancels a pending return first, even when already covering: an advert opened before the
        // last one's closing press is released would otherwise lose its cover at that release.
        _uncoverWhenReleased = false;
        if (_covering) return;
        _covering = true;
        // Read only on the first Cover. A second reading would find the false set on the next line
        // and leave the game's UI switched off after the advert.
        _uiWasEnabled = UI.EventSystem.Instance.Enabled;
        UI.EventSystem.Instance.Enabled = false;
        Input.Input.Covered = true;
    }

    /// <summary>Gives the input back once the press that closed the advert is released.</summary>
    internal static void Uncover() => _uncoverWhenReleased = _covering;

    internal static void Reset()
    {
        _covering = _uncoverWhenReleased = false;
        Input.Input.Covered = false;
    }

    /// <summary>Reads this frame's press for the advert or the banner. Runs in the platform's frame hook.</summary>
    internal static void HandleInput()
    {
        // Runs before any press is read. The wait for the release keeps the press that closed an
        // advert from reaching the game beneath as a held pointer; with no pointer down, as after
        // Escape, the next call gives the input back.
        if (_uncoverWhenReleased && !Input.Input.PointerHeld)
        {
            _covering = _uncoverWhenReleased = false;
            UI.EventSystem.Instance.Enabled = _uiWasEnabled;
            Input.Input.Covered = false;
        }
        var layout = CurrentLayout;
        var showing = HouseAds.Showing;
        if (showing != null)
        {
            if (Input.Input.GetKeyDown(Key.Escape)) HouseAds.Close();
            if (!Input.Input.PointerDown) return;
            var p = Input.Input.PointerPosition;
            // The margin of 12 on each side makes the 96 wide control a target 120 wide at scale
            // 1. It is tested before the card, which contains it, or closing would count as a
            // click. On a banner's landing card a press elsewhere does nothing.
            if (Inflate(layout.Close, 12 * layout.Scale).Contains(p)) HouseAds.Close();
            else if (layout.Card.Contains(p) && showing.Kind != AdKind.BannerLanding) HouseAds.Click();
            return;
        }
        var at = Input.Input.PointerPosition;
        // A modal mask over the game (the first-time guide's) leaves the banner out of reach too.
        if (HouseAds.BannerVisible && Input.Input.PointerDown && layout.Banner.Contains(at) && UI.EventSystem.Instance.ModalAt(at) == null)
            HouseAds.ClickBanner();
    }

    public void Draw(IBackend backend)
    {
        var showing = HouseAds.Showing;
        // Both early returns stand before BeginWindowPass, so a pass that is begun is also ended.
        if (showing == null && !HouseAds.BannerVisible) return;
        int sw = backend.ScreenWidth, sh = backend.ScreenHeight;
        if (sw <= 0 || sh <= 0) return;
        var area = Screen.PlayAreaOf(sw, sh);
        Render.Draw.BeginWindowPass(sw, sh);

        var layout = AdLayout.For(area);
        // An advert replaces the banner rather than lying over it. The banner's index is the real
        // time in 8 second steps, cut to a whole number: at 20 s it is 2, and at 24 s it becomes
        // 3.
        if (showing != null) DrawAdvert(layout, showing);
        else DrawBanner(layout, HouseAds.FeatureAt((int)(Core.Time.RealTime / 8f)));

        Render.Draw.EndWindowPass();
    }

    static void DrawAdvert(AdLayout l, AdShowing s)
    {
        float k = l.Scale;
        var accent = Color.FromHex(s.Feature.Accent);
        var font = Font.Regular;
        var bold = Font.Bold;
        Render.Draw.Rect(l.Area, new Color(0, 0, 0, 181)); // the backdrop: black at 71 %

        // card with a soft shadow and a coloured picture band
        Render.Draw.RoundedRect(Offset(l.Card, 0, 14 * k), 32 * k, new Color(0, 0, 0, 46));
        Render.Draw.RoundedRect(l.Card, 32 * k, Color.White);
        Render.Draw.RoundedRect(l.Art, 32 * k, Color.Lerp(accent, Color.White, 0.55f));
        // Squares off the lower corners of the picture band, which should be round only at the top
        // where it meets the card's corners. The strip is 40 high to hide the radius of 32, and
        // must keep the band's colour.
        Render.Draw.Rect(new Rect(l.Art.X, l.Art.YMax - 40 * k, l.Art.Width, 40 * k), Color.Lerp(accent, Color.White, 0.55f));
        DrawArt(s.Feature.Art, l.Art, k, accent);

        string tag = s.Kind switch
        {
            AdKind.Rewarded => HouseAds.Text("ad_tag_rewarded", "Rewarded video"),
            AdKind.Interstitial => HouseAds.Text("ad_tag_sponsored", "Sponsored"),
            _ => HouseAds.Text("ad_tag_house", "Digtown"),
        };
        Pill(new Vector2(l.Card.X + 36 * k, l.Card.Y + 36 * k), tag, 30 * k, Color.White.WithAlpha(0.9f), Ink);

        Centered(bold, s.Feature.TitleText, new Vector2(l.Card.Center.X, l.Art.YMax + 60 * k), 64 * k, Ink);
        var lines = Tagline;
        string tagline = s.Feature.TaglineText;
        // Wraps the tagline to the card's width less 70 on each side. The lines hold positions in
        // this very string, so the loop must slice the same tagline that was built.
        lines.Build(font, tagline, 40 * k, l.Card.Width - 140 * k);
        float y = l.Art.YMax + 160 * k;
        foreach (var line in lines.Lines)
        {
            var text = tagline.AsSpan(line.Start, line.Length);
            Render.Draw.Text(font, text, new Vector2(l.Card.Center.X - line.Width / 2, y), 40 * k, Muted);
            y += lines.LineHeight;
        }

        Render.Draw.RoundedRect(Offset(l.Action, 0, 8 * k), l.Action.Height / 2, Color.FromHex("#2E9A47"));
        Render.Draw.RoundedRect(l.Action, l.Action.Height / 2, Primary);
        // Centered takes the top of the text, so half the size of 52 is taken off to bring it to
        // the button's middle.
        Centered(bold, HouseAds.Text("ad_play_now", "Play now"), new Vector2(l.Action.Center.X, l.Action.Center.Y - 26 * k), 52 * k, Color.White);

        // progress bar and countdown
        Render.Draw.RoundedRect(l.Progress, l.Progress.Height / 2, Color.FromHex("#E3E8EF"));
        // Nothing is drawn at zero, and after that the bar is at least as wide as it is high, so
        // its round ends keep their shape. With a track of 760 x 24, progress 0.01 would give 7.6
        // and is drawn as 24, while 0.5 gives 380.
        if (s.Progress > 0)
            Render.Draw.RoundedRect(l.Progress with { Width = Math.Max(l.Progress.Height, l.Progress.Width * s.Progress) }, l.Progress.Height / 2, accent);
        // The key must name each value of the advert that the text depends on, or a stale text
        // stays on screen. The lambda is static and gets the advert as an argument, so no closure
        // is made in each frame. The earned case has to come before the plain rewarded one, which
        // would match it too.
        string status = Cached(ref _status, (s.Kind, s.RewardEarned, s.Finished, s.SecondsLeft), s, static s => s.Kind switch
        {
            AdKind.BannerLanding => HouseAds.Text("ad_status_landing", "Tap x to go back to the game"),
            AdKind.Rewarded when s.RewardEarned => HouseAds.Text("ad_status_earned", "Reward earned! Closing..."),
            AdKind.Rewarded => Seconds(HouseAds.Text("ad_status_reward", "Reward in {0} s  -  closing now forfeits it"), s.SecondsLeft),
            _ when s.Finished => HouseAds.Text("ad_status_closing", "Closing..."),
            _ => Seconds(HouseAds.Text("ad_status_ends", "Ad ends in {0} s"), s.SecondsLeft),
        });
        Centered(font, status, new Vector2(l.Card.Center.X, l.Progress.Y - 62 * k), 32 * k, s.RewardEarned ? Primary : Muted);

        var ring = new Vector2(l.Card.X + 90 * k, l.Card.Y - 110 * k);
        if (s.Kind != AdKind.BannerLanding)
        {
            Render.Draw.Circle(ring, 62 * k, new Color(255, 255, 255, 40));
            // The arc shows the time left: its sweep goes from a full 360 degrees at progress 0
            // through 270 at 0.25 to nothing at 1.
            Render.Draw.Ring(ring, 50 * k, 62 * k, accent, 90, -360 * (1 - s.Progress));
            string left = Cached(ref _secondsLeft, s.SecondsLeft, s, static s => s.SecondsLeft.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Centered(bold, left, ring - new Vector2(0, 24 * k), 48 * k, Color.White);
        }

        // close control: grey until the advert has run, then the prominent colour
        bool done = s.Finished || s.Kind == AdKind.BannerLanding;
        // Only the colour waits for the end; HandleInput accepts a press here at any time.
        Render.Draw.Circle(l.Close.Center, l.Close.Width / 2, done ? Ink : Color.FromHex("#B8C0C8"));
        float c = l.Close.Width * 0.2f;
        Render.Draw.Line(l.Close.Center - new Vector2(c, c), l.Close.Center + new Vector2(c, c), 8 * k, Color.White);
        Render.Draw.Line(l.Close.Center + new Vector2(-c, c), l.Close.Center + new Vector2(c, -c), 8 * k, Color.White);
    }

    static void DrawBanner(AdLayout l, HouseAdFeature f)
    {
        var b = l.Banner;
        float h = b.Height;
        var accent = Color.FromHex(f.Accent);
        Render.Draw.Rect(b, Color.White);
        Render.Draw.Rect(new Rect(b.X, b.Y, b.Width, MathF.Max(1, h * 0.04f)), new Color(0, 0, 0, 30));
        var icon = new Vector2(b.X + h * 0.6f, b.Center.Y);
        Render.Draw.Circle(icon, h * 0.36f, accent);
        Render.Draw.Circle(icon, h * 0.16f, Color.White.WithAlpha(0.85f));
        float x = b.X + h * 1.15f;
        // Measured from the right edge in banner heights: the button starts 1.9 h before it and is
        // 1.6 h wide, leaving 0.3 h free. At 1080 x 143 the texts starting at 1.15 h then have
        // about 615 pixels of room.
        var play = new Rect(b.XMax - h * 1.9f, b.Y + h * 0.22f, h * 1.6f, h * 0.56f);
        // The texts end short of the button: shrunk a little, then cut with an ellipsis.
        float room = play.X - h * 0.2f - x;
        var title = Fit(ref _bannerTitle, Font.Bold, f.TitleText, room, h * 0.3f);
        var line = Fit(ref _bannerLine, Font.Regular, f.TaglineText, room, h * 0.22f);
        Render.Draw.Text(Font.Bold, title.Text, new Vector2(x, b.Y + h * 0.16f), title.Size, Ink);
        Render.Draw.Text(Font.Regular, line.Text, new Vector2(x, b.Y + h * 0.54f), line.Size, Muted);
        Render.Draw.RoundedRect(play, play.Height / 2, Primary);
        Centered(Font.Bold, HouseAds.Text("ad_banner_play", "Play"), new Vector2(play.Center.X, play.Y + play.Height * 0.18f), h * 0.3f, Color.White);
        string ad = HouseAds.Text("ad_banner_tag", "Ad");
        float tagSize = h * 0.16f;
        // Pill adds one tagSize to the text's width, so taking off 1.6 leaves a gap of 0.6 tagSize
        // at the edge. It is drawn last because its lower end, at 0.30 h, reaches below the
        // button's top at 0.22 h.
        Pill(new Vector2(b.XMax - Font.Bold.Measure(ad, tagSize).X - tagSize * 1.6f, b.Y + h * 0.06f), ad, tagSize, Gold, Ink);
    }

    /// <summary>A one-line text within <paramref name="width"/>: down to 80 % of its size, then cut with "…"; remembered while nothing changes.</summary>
    static (string Text, float Size) Fit(ref FittedText cache, Font font, string text, float width, float size)
    {
        // Compares the string by reference, which costs nothing per frame; an equal text in a new
        // string is merely measured again.
        if (ReferenceEquals(cache.Source, text) && cache.Width == width && cache.Size == size) return (cache.Shown, cache.ShownSize);
        float wide = font.Measure(text, size).X;
        // Shrinks in proportion but not below 80 %. At size 40 and width 600, a text 700 wide gets
        // 34.3, while one 900 wide would need 26.7, stays at 32 and is cut below.
        float fitted = wide <= width ? size : MathF.Max(size * 0.8f, size * width / wide);
        string shown = text;
        // Takes one more character off the original text at each turn until it fits, trimming
        // spaces before the ellipsis. It stops at one character and the ellipsis even if that is
        // still too wide; an empty or one-character text is left whole.
        for (int n = text.Length; n > 1 && font.Measure(shown, fitted).X > width; n--)
            shown = string.Concat(text.AsSpan(0, n - 1).TrimEnd(), "…");
        cache = new FittedText(text, width, size, shown, fitted);
        return (shown, fitted);
    }

    /// <summary>
    /// The first three values are what Fit was asked for and the last two what it answered. A
    /// default one has a null Source and so matches no text.
    /// </summary>
    record struct FittedText(string? Source, float Width, float Size, string Shown, float ShownSize);

    static void DrawArt(FeatureArt art, Rect r, float k, Color accent)
    {
        var c = r.Center;
        string[] palette = ["#FF5A5F", "#FFB400", "#3DDC97", "#2EC4F1", "#9B5DE5", "#FF7AC6"];
        switch (art)
        {
            case FeatureArt.Wheel:
                for (int i = 0; i < 6; i++) Render.Draw.Pie(c, 200 * k, i * 60, 60, Color.FromHex(palette[i]));
                Render.Draw.Ring(c, 196 * k, 214 * k, Color.White);
                Render.Draw.Circle(c, 40 * k, Color.White);
                Render.Draw.Triangle(c + new Vector2(-30 * k, -230 * k), c + new Vector2(30 * k, -230 * k), c + new Vector2(0, -170 * k), Ink);
                break;
            case FeatureArt.Town:
                Render.Draw.RoundedRect(new Rect(r.X + 60 * k, c.Y + 120 * k, r.Width - 120 * k, 60 * k), 30 * k, Color.FromHex("#7BE35A"));
                for (int i = 0; i < 3; i++)
                {
                    // Houses 130 wide stand 190 apart, leaving gaps of 60, with heights of 140,
                    // 190 and 140. Each body is placed upwards from the top of the green strip, so
                    // a new height keeps it on the ground.
                    float x = c.X - 250 * k + i * 190 * k, hh = (140 + 50 * (i % 2)) * k;
                    var body = new Rect(x, c.Y + 120 * k - hh, 130 * k, hh);
                    Render.Draw.RoundedRect(body, 12 * k, Color.FromHex(palette[i * 2]));
                    Render.Draw.Triangle(new Vector2(x - 20 * k, body.Y), new Vector2(x + 150 * k, body.Y), new Vector2(x + 65 * k, body.Y - 90 * k), Ink);
                    Render.Draw.RoundedRect(new Rect(x + 45 * k, body.YMax - 60 * k, 40 * k, 60 * k), 8 * k, Color.White.WithAlpha(0.9f));
                }
                Render.Draw.Circle(c + new Vector2(300 * k, 30 * k), 60 * k, Color.FromHex("#3DDC97"));
                break;
            case FeatureArt.Balls:
                // The ground fills the band to its side and bottom edges without rounding, which
                // works because DrawAdvert has squared the band's lower corners.
                Render.Draw.Rect(new Rect(r.X, c.Y + 20 * k, r.Width, r.YMax - c.Y - 20 * k), Color.FromHex("#A86F48"));
                Render.Draw.Rect(new Rect(r.X, c.Y + 140 * k, r.Width, r.YMax - c.Y - 140 * k), Color.FromHex("#8B5A3C"));
                Render.Draw.RoundedRect(new Rect(c.X - 60 * k, c.Y - 10 * k, 120 * k, 260 * k), 60 * k, Color.FromHex("#E8B98A"));
                // The balls rise in steps of 70 from 180 below the centre to 170 above it,
                // swinging 26 left and right. The lowest three are in the channel and the others
                // above the ground.
                for (int i = 0; i < 6; i++)
                    Render.Draw.Circle(c + new Vector2((i % 2 == 0 ? -1 : 1) * 26 * k, 180 * k - i * 70 * k), 30 * k, Color.FromHex(palette[i]));
                break;
            case FeatureArt.Shake:
                var phone = new Rect(c.X - 90 * k, c.Y - 170 * k, 180 * k, 330 * k);
                Render.Draw.RoundedRect(phone, 30 * k, Ink);
                Render.Draw.RoundedRect(Shrink(phone, 16 * k), 20 * k, accent);
                for (int i = 0; i < 3; i++)
                {
                    // Arcs at radii 140, 185 and 230 fade outwards with opacity 0.8, 0.6 and 0.4.
                    // Both sweeps of 60 degrees are centred on the horizontal, at 180 and 0, one
                    // on each side of the phone.
                    float d = (140 + i * 45) * k;
                    Render.Draw.Ring(c, d, d + 12 * k, Color.White.WithAlpha(0.8f - i * 0.2f), 150, 60);
                    Render.Draw.Ring(c, d, d + 12 * k, Color.White.WithAlpha(0.8f - i * 0.2f), -30, 60);
                }
                break;
            case FeatureArt.Bubbles:
                for (int i = 0; i < 7; i++)
                {
                    // Fixed steps of angle scatter the bubbles yet give the same places in each
                    // frame; random ones would jump about.
                    var p = c + new Vector2(MathF.Cos(i * 2.4f) * 230 * k, MathF.Sin(i * 1.7f) * 130 * k);
                    float rad = (50 + 15 * (i % 3)) * k;
                    Render.Draw.Circle(p, rad, Color.FromHex(palette[i % 6]).WithAlpha(0.85f));
                    Render.Draw.Circle(p - new Vector2(rad * 0.35f, rad * 0.35f), rad * 0.22f, Color.White.WithAlpha(0.8f));
                }
                break;
            case FeatureArt.Tasks:
                var board = new Rect(c.X - 170 * k, c.Y - 200 * k, 340 * k, 400 * k);
                Render.Draw.RoundedRect(board, 24 * k, Color.White);
                for (int i = 0; i < 3; i++)
                {
                    float y = board.Y + 90 * k + i * 110 * k;
                    Render.Draw.Circle(new Vector2(board.X + 70 * k, y), 30 * k, i < 2 ? Primary : Color.FromHex("#B8C0C8"));
                    Render.Draw.RoundedRect(new Rect(board.X + 130 * k, y - 14 * k, 170 * k, 28 * k), 14 * k, Color.FromHex("#E3E8EF"));
                }
                Render.Draw.Circle(new Vector2(board.XMax, board.Y), 50 * k, Gold);
                break;
            case FeatureArt.Pictures:
                // A framed picture of four pieces, the last one floating in to its place.
                var frame = new Rect(c.X - 200 * k, c.Y - 170 * k, 400 * k, 340 * k);
                Render.Draw.RoundedRect(Offset(frame, 0, 10 * k), 24 * k, new Color(0, 0, 0, 40));
                Render.Draw.RoundedRect(frame, 24 * k, Color.White);
                var inner = Shrink(frame, 24 * k);
                float pw = inner.Width / 2, ph = inner.Height / 2;
                for (int i = 0; i < 3; i++)
                {
                    // Column and row come from whole-number arithmetic done before the
                    // multiplication: i = 2 gives column 0, row 1. The fourth cell is left for the
                    // empty slot, and the colours start at palette[2] so that palette[0] stays
                    // free for the loose piece.
                    var piece = new Rect(inner.X + i % 2 * pw, inner.Y + i / 2 * ph, pw, ph);
                    Render.Draw.RoundedRect(Shrink(piece, 4 * k), 10 * k, Color.FromHex(palette[i + 2]));
                }
                Render.Draw.Circle(new Vector2(inner.X + pw * 0.6f, inner.Y + ph * 0.5f), 40 * k, Gold);
                Render.Draw.RoundedRect(Shrink(new Rect(inner.X + pw, inner.Y + ph, pw, ph), 4 * k), 10 * k, Color.FromHex("#E3E8EF"));
                // The loose piece has the size of its slot, moved 60 right and 40 up, and is drawn
                // last so that it lies over the frame and its neighbours.
                var loose = new Rect(inner.X + pw + 60 * k, inner.Y + ph - 40 * k, pw, ph);
                Render.Draw.RoundedRect(Offset(loose, 0, 8 * k), 10 * k, new Color(0, 0, 0, 50));
                Render.Draw.RoundedRect(loose, 10 * k, Color.FromHex(palette[0]));
                break;
        }
    }

    /// <summary>
    /// A plain replacement instead of string.Format, so a translation with stray braces cannot
    /// throw, and one without {0} just shows no number.
    /// </summary>
    static string Seconds(string format, int seconds) => format.Replace("{0}", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    static string Cached<TKey>(ref (object? Key, string Text) cache, TKey key, AdShowing s, Func<AdShowing, string> make) where TKey : notnull
    {
        // The key is boxed only when it is stored, so a frame in which nothing changed compares
        // values and allocates nothing.
        if (cache.Key is TKey k && EqualityComparer<TKey>.Default.Equals(k, key)) return cache.Text;
        cache = (key, make(s));
        return cache.Text;
    }

    static void Pill(Vector2 topLeft, string text, float size, Color back, Color ink)
    {
        var m = Font.Bold.Measure(text, size);
        // Leaves half the text size free at each end and a quarter above and below: size 30 gives
        // a pill 45 high and 30 wider than its text.
        var r = new Rect(topLeft.X, topLeft.Y, m.X + size, size * 1.5f);
        Render.Draw.RoundedRect(r, r.Height / 2, back);
        Render.Draw.Text(Font.Bold, text, new Vector2(r.X + size / 2, r.Y + size * 0.25f), size, ink);
    }

    /// <summary>
    /// Centres sideways only; the given point's Y is the top of the text, so callers that want it
    /// centred in height take off half the size themselves.
    /// </summary>
    static void Centered(Font font, string text, Vector2 topCentre, float size, Color color)
    {
        var m = font.Measure(text, size);
        Render.Draw.Text(font, text, new Vector2(topCentre.X - m.X / 2, topCentre.Y), size, color);
    }

    static Rect Offset(Rect r, float dx, float dy) => r with { X = r.X + dx, Y = r.Y + dy };
    /// <summary>
    /// Takes the margin from all four sides without a lower limit, so it must stay under half the
    /// smaller side. Inflate relies on a negative margin growing the rectangle.
    /// </summary>
    static Rect Shrink(Rect r, float by) => new(r.X + by, r.Y + by, r.Width - 2 * by, r.Height - 2 * by);
    static Rect Inflate(Rect r, float by) => Shrink(r, -by);
}
