using Piper.Engine.Assets;

namespace Piper.Game.Scene;

/// <summary>
/// Every number the scene sets, with its unit, in one place. Chosen with the headless
/// simulator (the autopilot at the controls) so that a versus match with seven bots usually
/// ends with a winner or a loser before the clock, mostly two to four minutes in, and a solo
/// match keeps growing the crowd to the end. Over a hundred seeds the autopilot should win
/// about half the versus matches, few of them should be over inside two minutes, and hardly
/// a loss should come just after peacetime. The reasons are kept next to each value.
/// </summary>
public sealed class Tuning
{
    // Match clock: a clock of m minutes and s seconds lasts about s + 59 m seconds. 4:30 after
    // peacetime is a backstop: few versus matches last that long, and a solo match, which
    // always runs to the clock, is long enough to build a big crowd but not to drag.
    public int matchMinutes = 4;
    public int matchSeconds = 30;

    /// <summary>
    /// Seconds of recruiting-only play at the start of a versus match. At 20 s crowds were still
    /// a handful when the fighting began and the first bigger bot nearby decided the match; at
    /// 30 s, with fewer people about (below), half the matches were over inside two minutes.
    /// A full minute lets the crowds spread over the city before anyone can be robbed, so the
    /// fighting starts between crowds that have to find each other.
    /// </summary>
    public float peacetimeSeconds = 60f;

    /// <summary>
    /// Neutral people the spawner keeps in a versus match (solo uses 80). Bots off screen get new
    /// people spawned around them, so more than this lets one bot run away with hundreds before
    /// the fighting starts; at 60 one did so in most matches with the longer peacetime, and the
    /// first crowd it met was eaten at once. 40 keeps crowds comparable for longer.
    /// </summary>
    public int versusPopulation = 40;

    /// <summary>Bot crowds in a versus match (at most seven: eight teams in all).</summary>
    public int botCount = 7;

    // Speeds in units per second, accelerations in units per second squared. The player runs a
    // little faster than a bot: a crowd trails its leader, so a bigger bot that is nearly as fast
    // eats a fleeing crowd from the back. A fifth faster (7.5 against 6.2) let the autopilot
    // win seven matches in ten, which a new player would find just as one-sided the other way
    // round; 7.3 against 7.0 lets a player who keeps an eye out get away, and catch a smaller
    // bot, without making either certain: the autopilot wins about half. Neutral people run at
    // half a leader's speed, so a crowd catches them but has to go after them.
    public float playerSpeed = 7.3f;
    public float botSpeed = 7.0f;
    public float botAcceleration = 24f;
    public float neutralSpeed = 3.6f;
    public float neutralAcceleration = 10f;

    // Units. Agents stop this short of their destination; a leader's body is this wide around.
    public float neutralStoppingDistance = 0.3f;
    public float botStoppingDistance = 0.5f;
    public float leaderRadius = 0.45f;

    /// <summary>Base reach of a crowd in units; its radius widens it.</summary>
    public float captureDistance = 4f;

    // The size board over a leader: its height above the leader's feet and its text size, in units.
    public float sizeBoardHeight = 2.6f;
    public float sizeBoardTextSize = 1.1f;

    // Traffic kills every person it touches and a leader who has nobody left. Ten cars at 9
    // killed a lone bot or two in the first half minute of most matches and, in solo, more of
    // the crowd than it could recruit after the first minute and a half; eight at 8 keep the
    // roads dangerous (a big crowd still loses people at crossings) while a crowd keeps growing.
    // With the smaller population a car at 8 still thinned the crowds faster than they grew
    // back, and ended many matches early; at 7 a crowd has time to get off the road.
    public float vehicleSpeed = 7f;
    public int vehicleCount = 8;

    // Camera: offset from the leader (units), follow rate (per second), zoom multiplier past 10 members.
    // The camera looks straight down the offset at the leader, so the offset sets the pitch;
    // cameraPitchDegrees is that angle, atan(16 / 12.5). A narrowish lens from a little further
    // back keeps lamp posts and building edges from fanning out towards the screen's sides.
    public System.Numerics.Vector3 cameraOffset = new(0, 16, -12.5f);
    public float cameraSmoothSpeed = 5f;
    public float cameraZoomFactor = 1.35f;
    public float cameraPitchDegrees = 52f;
    public float cameraFieldOfView = 42f;

    /// <summary>Units: far enough for the whole city from any corner.</summary>
    public float cameraFarPlane = 320f;

    /// <summary>Eight clearly different team colours, one per team.</summary>
    public List<Color4> teamColors = new()
    {
        Color4.FromBytes(235, 64, 52),   // red
        Color4.FromBytes(52, 120, 235),  // blue
        Color4.FromBytes(46, 184, 76),   // green
        Color4.FromBytes(245, 196, 30),  // yellow
        Color4.FromBytes(155, 75, 220),  // purple
        Color4.FromBytes(250, 128, 30),  // orange
        Color4.FromBytes(30, 200, 200),  // cyan
        Color4.FromBytes(240, 90, 170),  // pink
    };

    // Adverts. The identifier is the advert network's name for the game (the local service only
    // records it); test mode marks every advert "Test". Interstitials come at most every 120 s
    // of game time or every third match (the pacing after a win). Readiness is polled every
    // 0.25 s of real time, 31 times after the first before a request gives up (about 7.75 s).
    public string adsGameId = "piper-desktop";
    public bool adsTestMode;
    public float adsInterstitialInterval = 120f;
    public float adsPollSeconds = 0.25f;
    public int adsMaxAttempts = 30;

    /// <summary>Where a rating of four or five stars takes the player, and the privacy policy; https only.</summary>
    public string rateUrl = "https://piper-game.example/rate";
    public string policyUrl = "https://piper-game.example/privacy";

    // Prize reel, in units of the 1280x720 layout. At 300 a second the reel moves 48.6 units a
    // 0.02 s step, about ten cards a second: too fast to aim, slow enough to see the pictures go
    // by, and it halts about 1.09 s after Stop, three to four cards on. Cards 210 wide at a
    // 220 pitch leave a 10-unit seam, narrower than a card, so the centre nearly always sits on
    // one. Eighteen cards cover a screen width to the left of the window (where a card is
    // recycled) and the window itself at 800x600, where the layout is wider than 1280.
    public float wheelSpinSpeed = 300f;
    public float wheelCardSpacing = 220f;
    public int wheelCardCount = 18;
    public float wheelCardWidth = 210f;
    public float wheelCardHeight = 270f;

    // The prize card: the won model dancing at the start screen's live-view shape (320x380),
    // a little smaller so the title above and Claim below keep clear of it at 800x600 too.
    public float prizeCardWidth = 290f;
    public float prizeCardHeight = 344f;

    // Skin carousel, in layout units. A 300-wide card template less the 50 offset puts cards
    // 250 apart; drawn at 150x200 they grow to 240 wide at the centre (scale 1.6) and 165 at the
    // neighbours (1.1), which leaves a clear gap and shows one card either side in the strip.
    public float shopTemplateWidth = 300f;
    public float shopTemplateHeight = 400f;
    public float shopItemWidth = 150f;
    public float shopItemHeight = 200f;
    public float shopItemOffset = 50f;
    public float shopScaleFactor = 2f;
}
