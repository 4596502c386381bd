using Piper.Engine.Assets;

namespace Piper.Game.Core;

/// <summary>A team that finished second or third, kept for the podium.</summary>
public sealed class SaveTeamLeaders
{
    public string saveName = "";
    public Color4 saveColor = Color4.White;

    /// <summary>Carried for the scene; no rule reads or writes it.</summary>
    public int saveTeamCount;
}
