using Piper.Engine.Core;
using Piper.Engine.Rendering;
using Piper.Game.Core;
using Piper.Game.Crowd;

namespace Piper.Game.Profile;

/// <summary>
/// The player's profile for this scene (name, skin, spin flag, day of the last daily spin), the
/// skin catalogue and the bot-name pool. Loaded at creation, written back by every setter.
/// Not kept through loads: each match reads the profile afresh.
/// </summary>
public sealed class DataContainer : Singleton<DataContainer>, IPlayerProfile
{
    private static readonly string[] DefaultBotNames =
    {
        "Jeepe", "Jan", "Qurmban", "Mazila", "Cixiff", "Erorleea", "Zit", "Lentjo", "Alidrnand", "Freseseth",
        "Helma", "Qicedien", "Fringav", "Kelennahe", "Etthie", "Pafitesia", "Olylli", "Leviak", "Mahevied",
        "Querowyn", "Umispalen", "Are", "Ndallyae", "Seriles", "Zisste87", "Ylon54", "Tenjous65", "Kitala45",
        "Gihisa78",
    };

    /// <summary>Names still free for bot leaders; taken out as they are handed out.</summary>
    public List<string> botNames = new(DefaultBotNames);

    List<string> IPlayerProfile.BotNames => botNames;

    public int currentSkinIndex;

    /// <summary>1 while a prize-wheel spin is available. Not loaded: an untaken spin ends with the scene.</summary>
    public int acceptRoulete;

    public int firstDay;

    /// <summary>Day of the month (1..31) of the last daily spin; 0 before the first.</summary>
    public int saveDay;

    /// <summary>Preview texture of skin i at index i; its length is the number of skins.</summary>
    public List<string> skinPreviewTextures = new();

    public NPCManager? npcManager;
    public Team? playerTeam;

    /// <summary>The look of skin i at index i; the player's and the bots' skins are taken out by <see cref="DealBotSkins"/>.</summary>
    public List<CharacterPreset> characterPresets = new();

    public string playerName = SaveManager.Keys.DefaultPlayerName;

    protected override void OnCreate()
    {
        saveDay = SaveManager.ReadInt(SaveManager.Keys.SaveDay, 0);
        npcManager = Runtime.FindObjectOfType<NPCManager>();
        currentSkinIndex = SaveManager.ReadInt(SaveManager.Keys.SkinIndex, 0);
        playerName = SaveManager.ReadString(SaveManager.Keys.PlayerName, SaveManager.Keys.DefaultPlayerName);
        firstDay = SaveManager.ReadInt(SaveManager.Keys.FirstDay, SaveManager.Keys.DefaultFirstDay);
        if (characterPresets.Count > 0 && !IsSkin(currentSkinIndex))
        {
            // A stored index the catalogue no longer has would break every reader of the skin lists;
            // wear skin 0 and leave the store alone until the player picks a skin.
            Runtime.Device.Log($"stored skin index {currentSkinIndex} names no skin; wearing skin 0");
            currentSkinIndex = 0;
        }
    }

    protected override void OnStart()
    {
        if (playerTeam.IsPresent()) playerTeam.teamName = playerName;
        HideWheelButtonWhenComplete();
    }

    private bool IsSkin(int index) => index >= 0 && index < characterPresets.Count;

    /// <summary>The preset the player wears, or null when the scene has no catalogue.</summary>
    public CharacterPreset? WornPreset() => IsSkin(currentSkinIndex) ? characterPresets[currentSkinIndex] : null;

    public int GetSkinIndex() => currentSkinIndex;

    public void SetSkinIndex(int index)
    {
        currentSkinIndex = index;
        SaveManager.Write(SaveManager.Keys.SkinIndex, index);
    }

    public string GetPlayerName() => playerName;

    /// <summary>Taken as typed: an empty name is stored and shown like any other.</summary>
    public void SetPlayerName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        playerName = name;
        if (playerTeam.IsPresent()) playerTeam.teamName = name;
        SaveManager.Write(SaveManager.Keys.PlayerName, name);
    }

    public int GetAcceptRoulete() => acceptRoulete;

    public void SetAcceptRoulete(int value)
    {
        acceptRoulete = value;
        SaveManager.Write(SaveManager.Keys.AcceptRoulete, value);
    }

    public int GetSaveDay() => saveDay;

    public void SetSaveDay(int day)
    {
        saveDay = day;
        SaveManager.Write(SaveManager.Keys.SaveDay, day);
    }

    /// <summary>
    /// Gives every bot team a distinct random skin other than the player's, taking the presets out
    /// of the catalogue. Bots beyond the available presets keep the look the scene gave them.
    /// </summary>
    public void DealBotSkins()
    {
        if (IsSkin(currentSkinIndex)) characterPresets.RemoveAt(currentSkinIndex);
        if (npcManager.IsAbsent()) return;
        foreach (var team in npcManager.teams)
        {
            if (team.IsAbsent() || !team.isBot) continue;
            if (characterPresets.Count == 0) break;
            var idx = Runtime.Random.Range(0, characterPresets.Count);
            var preset = characterPresets[idx];
            team.skinMesh = preset.mesh;
            team.skinMaterial = preset.material;
            var renderer = team.transform.Find("Mesh")?.gameObject.GetComponent<SkinnedMeshRenderer>();
            if (renderer.IsPresent())
            {
                renderer.sharedMesh = preset.mesh;
                renderer.material = preset.material;
            }
            characterPresets.RemoveAt(idx);
        }
    }

    /// <summary>Hides the prize-wheel button once every skin is unlocked (an empty catalogue counts as all).</summary>
    public void HideWheelButtonWhenComplete()
    {
        var complete = true;
        for (var i = 0; i < skinPreviewTextures.Count; i++)
            if (!SaveManager.Contains(SaveManager.Keys.Item(i))) complete = false;
        if (complete) Port<IMatchHud>.Instance.HideWheelButton();
    }
}
