using System.Globalization;
using Piper.Engine.Core;
using Piper.Game.Core;

namespace Piper.Game.Core;

/// <summary>
/// The one gateway to the settings store: every key gets <see cref="keyPrefix"/> in front, reads
/// take the caller's default, and writes can be switched off. The first copy lives through scene
/// loads; a copy brought by a reloaded scene destroys itself, so the first one's prefix and switch
/// stay in force.
/// </summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    /// <summary>When set, <see cref="Write{T}"/> stores nothing.</summary>
    public bool saveDisabled;

    /// <summary>Put directly in front of every key name; null or empty gives the bare names.</summary>
    public string? keyPrefix;

    private bool claimed;

    // Kept per running game, so games side by side never share it.
    private sealed class Claim
    {
        public bool instanceCreated;
    }

    /// <summary>A SaveManager of this running game holds the slot that lives through scene loads.</summary>
    public static bool InstanceCreated => Runtime.Current.GameState<Claim>().instanceCreated;

    protected override void OnCreate()
    {
        var claim = Runtime.GameState<Claim>();
        if (claim.instanceCreated)
        {
            gameObject.Destroy();
            return;
        }
        claim.instanceCreated = true;
        claimed = true;
        Runtime.KeepThroughLoads(gameObject);
    }

    protected override void OnDestroy()
    {
        // Should the keeper itself go, the next copy may take over instead of destroying itself.
        if (claimed) Runtime.GameState<Claim>().instanceCreated = false;
    }

    public static string GetKeyPrefix() => Instance.keyPrefix ?? "";

    private static string FullKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return GetKeyPrefix() + name;
    }

    /// <summary>True when the store holds the key in any type.</summary>
    public static bool Contains(string name) => Runtime.Current.Settings.HasKey(FullKey(name));

    public static int ReadInt(string name, int defaultValue) => Runtime.Current.Settings.GetInt(FullKey(name), defaultValue);

    public static string ReadString(string name, string defaultValue) => Runtime.Current.Settings.GetString(FullKey(name), defaultValue);

    /// <summary>Stores an int, a float or a text under the full key at once, unless saving is disabled.</summary>
    public static void Write<T>(string name, T value)
    {
        var key = FullKey(name);
        var runtime = Runtime.Current;
        if (Instance.saveDisabled) return;
        switch (value)
        {
            case int i when typeof(T) == typeof(int):
                runtime.Settings.SetInt(key, i);
                break;
            case float f when typeof(T) == typeof(float):
                runtime.Settings.SetFloat(key, f);
                break;
            case string s when typeof(T) == typeof(string):
                runtime.Settings.SetString(key, s);
                break;
            default:
                // The store keeps only these three; say so rather than drop the value quietly.
                runtime.Device.LogError($"SaveManager: cannot store \"{name}\": {(value is null ? "no value" : typeof(T).Name)} is not an int, a float or a text");
                break;
        }
    }

    /// <summary>Every key the game stores, with its type and the default its readers use.</summary>
    public static class Keys
    {
        /// <summary>int, default 0: matches started since the counter was last cleared.</summary>
        public const string CountGames = "CountGames";

        /// <summary>int, default 0: won matches since the rate panel was last opened.</summary>
        public const string CountWinGames = "CountWinGames";

        /// <summary>int, default 0: 1 when a prize-wheel spin is owed at the next match start.</summary>
        public const string FreeSpin = "FreeSpin";

        /// <summary>int, default 0: best result of a versus match.</summary>
        public const string BestScore = "BestScore";

        /// <summary>int, default 0: best result of a solo match.</summary>
        public const string SoloBestScore = "SoloBestScore";

        /// <summary>int, default 0: 1 once the privacy consent was given.</summary>
        public const string PrivacyPolicyOnStart = "PrivacyPolicyOnStart";

        /// <summary>int, default 0: the player's chosen skin.</summary>
        public const string SkinIndex = "SkinIndex";

        /// <summary>text, default <see cref="DefaultPlayerName"/>: the player's display name.</summary>
        public const string PlayerName = "PlayerName";

        public const string DefaultPlayerName = "You";

        /// <summary>int, default 0: day of the month (1..31) of the last daily spin; 0 before the first.</summary>
        public const string SaveDay = "SaveDay";

        /// <summary>int, default <see cref="DefaultFirstDay"/>: loaded only.</summary>
        public const string FirstDay = "FirstDay";

        public const int DefaultFirstDay = 1;

        /// <summary>int, never read: stored copy of the profile's spin-available flag.</summary>
        public const string AcceptRoulete = "AcceptRoulete";

        /// <summary>int, default 0: the rate prompt was shown (written directly in the store).</summary>
        public const string IsView = "IsView";

        /// <summary>Present (value 1) when skin <paramref name="index"/> is unlocked: "Item" and the index, no leading zeros.</summary>
        public static string Item(int index) => "Item" + index.ToString(CultureInfo.InvariantCulture);
    }
}
