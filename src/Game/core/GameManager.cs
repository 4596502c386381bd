using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Game.Core;

/// <summary>
/// The match as seen from outside the crowd: the three end events, peacetime and the match clock,
/// the stored counters and best scores, the player's skin and the daily prize-wheel spin.
/// Everything here starts afresh with each scene load except what the settings store keeps.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public GameEvent PlayerLost { get; } = new();
    public GameEvent PlayerWon { get; } = new();
    public GameEvent TimeRanOut { get; } = new();

    /// <summary>Whole minutes left. Each minute taken off lasts 59 s plus the rollover frame.</summary>
    public float minutesLeft;

    /// <summary>Seconds left in the current minute.</summary>
    public float secondsLeft;

    public float peacetimeLeft;
    public bool peacetimeActive = true;

    /// <summary>Colours handed to the teams at the start.</summary>
    public List<Color4> teamColors = new();

    /// <summary>Index 0: the team that finished second; 1: third.</summary>
    public SaveTeamLeaders[] savedLeaders = { new(), new() };

    /// <summary>The team whose leader eliminated the player's leader.</summary>
    public TeamBase? playerKiller;

    private int gamesCount;
    private int freeSpin;
    private int winsCount;
    private int bestScore;
    private int soloBestScore;

    public TeamBase? playerTeam;

    /// <summary>The visible model of the player's leader.</summary>
    public SkinnedMeshRenderer? playerRenderer;

    /// <summary>A vehicle struck the player's leader during this match.</summary>
    public bool killedByCar;

    protected override void OnCreate()
    {
        gamesCount = SaveManager.ReadInt(SaveManager.Keys.CountGames, 0);
        winsCount = SaveManager.ReadInt(SaveManager.Keys.CountWinGames, 0);
        freeSpin = SaveManager.ReadInt(SaveManager.Keys.FreeSpin, 0);
        bestScore = SaveManager.ReadInt(SaveManager.Keys.BestScore, 0);
        soloBestScore = SaveManager.ReadInt(SaveManager.Keys.SoloBestScore, 0);
    }

    protected override void OnStart()
    {
        Runtime.Device.TargetFrameRate = 60;
        SetGamesCount(MathUtil.SaturatingAdd(gamesCount, 1));
        ApplyPlayerSkin();
        // Before consent the consent panel grants the daily spin itself, once accepted.
        if (SaveManager.ReadInt(SaveManager.Keys.PrivacyPolicyOnStart, 0) != 0) CheckDailySpin();
        if (freeSpin > 0)
        {
            SetFreeSpin(0);
            Profile.SetAcceptRoulete(1);
            Hud.OpenWheelPanel();
        }
    }

    protected override void OnFrame()
    {
        var stats = GameStatManager.Instance;
        if (stats.matchState != MatchState.Playing) return;
        if (peacetimeActive && stats.matchMode != MatchMode.Solo) TickPeacetime();
        else TickMatchClock();
    }

    private void TickPeacetime()
    {
        if (peacetimeLeft > 0) peacetimeLeft -= Time.DeltaTime;
        // The banner is asked even when no peacetime was configured, so that peacetime ends at
        // once instead of leaving the clock stopped for the whole match.
        Hud.UpdatePeacetime();
        if (peacetimeLeft <= 0) peacetimeActive = false;
    }

    private static IMatchHud Hud => Port<IMatchHud>.Instance;

    private static IPlayerProfile Profile => Port<IPlayerProfile>.Instance;

    private void TickMatchClock()
    {
        if (minutesLeft > 0 && secondsLeft <= 0)
        {
            secondsLeft = 59;
            minutesLeft -= 1;
            return;
        }
        // Firing switches the state away from Playing, so this fires once.
        if (secondsLeft <= 0 && minutesLeft <= 0) TimeRanOut.Invoke();
        if (secondsLeft > 0)
        {
            var before = secondsLeft;
            secondsLeft -= Time.DeltaTime;
            // Each of the last ten seconds ticks as it begins: at 10, 9, ... and 1 on the clock.
            var whole = MathF.Ceiling(secondsLeft);
            if (minutesLeft <= 0 && secondsLeft > 0 && whole <= 10 && whole < MathF.Ceiling(before)) Sfx.Play(Runtime, Sfx.Tick);
            Hud.UpdateTimerText();
        }
    }

    private void ApplyPlayerSkin()
    {
        var preset = Profile.WornPreset();
        if (preset is null) return;
        if (playerTeam.IsPresent())
        {
            playerTeam.skinMaterial = preset.material;
            playerTeam.skinMesh = preset.mesh;
        }
        if (playerRenderer.IsPresent())
        {
            playerRenderer.sharedMesh = preset.mesh;
            playerRenderer.material = preset.material;
        }
    }

    public int GetGamesCount() => gamesCount;

    public void SetGamesCount(int n)
    {
        gamesCount = n;
        SaveManager.Write(SaveManager.Keys.CountGames, n);
    }

    public int GetWinsCount() => winsCount;

    /// <summary>Every third counted win resets the count and brings up the rate panel.</summary>
    public void SetWinsCount(int n)
    {
        winsCount = n;
        SaveManager.Write(SaveManager.Keys.CountWinGames, n);
        if (n > 2)
        {
            SetWinsCount(0);
            Hud.ShowRatePanel();
        }
    }

    public void SetFreeSpin(int n)
    {
        freeSpin = n;
        SaveManager.Write(SaveManager.Keys.FreeSpin, n);
    }

    public void SubmitBestScore(int n)
    {
        if (bestScore >= n) return;
        bestScore = n;
        SaveManager.Write(SaveManager.Keys.BestScore, n);
    }

    public int GetBestScore() => bestScore;

    public void SubmitSoloBestScore(int n)
    {
        if (soloBestScore >= n) return;
        soloBestScore = n;
        SaveManager.Write(SaveManager.Keys.SoloBestScore, n);
    }

    public int GetSoloBestScore() => soloBestScore;

    /// <summary>
    /// Grants one spin per day-of-month number: only the day number is compared, so the same
    /// number in a later month grants nothing.
    /// </summary>
    public void CheckDailySpin()
    {
        var profile = Profile;
        var today = Runtime.Device.LocalNow.Day;
        if (profile.GetSaveDay() == today) return;
        profile.SetSaveDay(today);
        profile.SetAcceptRoulete(1);
        ShowWheelPanel();
    }

    public void ShowWheelPanel() => Hud.OpenWheelPanel();
}
