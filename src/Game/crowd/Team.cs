using System.Numerics;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Rendering;

namespace Piper.Game.Crowd;

/// <summary>
/// One crowd: the component on the leader's object, with the ordered list of its members.
/// Its size everywhere (comparisons, label, leaderboard, score) is the member count, leader excluded.
/// </summary>
public sealed class Team : Component
{
    public string teamName = "";
    public SkinnedMesh? skinMesh;
    public Material? skinMaterial;
    public Color4 teamColor = Color4.White;
    public readonly List<GameObject> members = new();
    public bool isBot;
    public Vector3 fleeTarget;
    public GameObject? fleeFrom;
    public GameObject? chaseTarget;
    public bool canSteal = true;
    public Vector3 center;
    public bool isFleeing;
    public bool protectedFromBots = true;
    public bool cooldownRunning;

    private TextMesh3D? sizeLabel;

    public int GetMemberCount() => members.Count;

    /// <summary>The text under "TableSquadSize/TeamCountText" that shows the member count.</summary>
    public TextMesh3D? SizeLabel => sizeLabel;

    protected override void OnCreate()
    {
        sizeLabel = transform.Find("TableSquadSize")?.Find("TeamCountText")?.gameObject.GetComponent<TextMesh3D>();
        RefreshSizeLabel();
        if (!isBot) protectedFromBots = false;
    }

    public void RefreshSizeLabel()
    {
        if (sizeLabel is not null) sizeLabel.text = GetMemberCount().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
