using Piper.Engine.Services;
using Piper.Game.Core;

namespace Piper.Game.Scene;

/// <summary>How the host wants the scene: tuning, and the debug and measuring options.</summary>
public sealed class GameSetup
{
    public Tuning tuning = new();

    /// <summary>Replaces the versus neutral population (for measuring).</summary>
    public int? population;

    /// <summary>Extra people placed around the player's leader as members (for measuring the renderer).</summary>
    public int debugCrowd;

    /// <summary>
    /// The measuring arrangement ×N: N times the versus neutrals, N × 10 members a team at the
    /// start, and the spawner holding the total of people where it began (for measuring).
    /// </summary>
    public int? scale;

    /// <summary>People set down in the camera's view once the match has started (for measuring the renderer).</summary>
    public int crowdInView;

    /// <summary>Members each team starts with in the scale scene.</summary>
    public const int ScaleMembers = 10;

    /// <summary>Start a match of this kind as soon as the scene is up (until the menu exists); None waits at the menu.</summary>
    public MatchMode startMode = MatchMode.Versus;

    /// <summary>
    /// The city: buildings, walking grid, spawn, wander and start points, traffic. Without it the
    /// scene is the same game on empty flat ground, where agents walk straight and nothing spawns,
    /// so a test of the rules places every person itself.
    /// </summary>
    public bool city = true;

    /// <summary>
    /// What the window draws and the game never reads: the city's baked geometry and the
    /// people's models, made while the scene loads, and the bots' edge arrows. A headless run
    /// reads none of them (a car's size comes from its model, which is made either way), so it
    /// leaves them out and plays the same game.
    /// </summary>
    public bool art = true;

    /// <summary>
    /// Whether the walking surface runs, in a frame's spare room, the searches due in the frames
    /// after it. That room is there when steps run back to back, as headless; a window paces its
    /// steps at 60 a second, each one starts from cold memory and costs several times as much,
    /// and the work moved into its frames measured as a loss there.
    /// </summary>
    public bool searchAhead = true;

    /// <summary>
    /// Adverts of the local service the scene installs when the host has installed no service of
    /// its own: on or off, and a fault to try the game against.
    /// </summary>
    public AdsMode ads = AdsMode.On;

    public AdFault adFault = AdFault.None;

    /// <summary>Overrides the tuning's test mode (the host's --ads test).</summary>
    public bool? adsTestMode;

    /// <summary>F1, F2 and F4 call up an interstitial, a rewarded advert and the rate prompt.</summary>
    public bool adDebugKeys;
}
