using System.Globalization;
using Piper.Engine.Core;
using Piper.Game.Autoplay;
using Piper.Game.Crowd;

namespace Piper.Tests.Scene;

/// <summary>
/// Not just the result line: where every crowd member stands twice a second, so two matches
/// that part and happen to end alike still show.
/// </summary>
internal static class MatchFingerprint
{
    public static void Record(Runtime rt, List<string> into)
    {
        if (rt.Time.FrameCount % 30 != 0) return;
        var manager = rt.FindObjectOfType<NPCManager>();
        if (manager is null) return;
        var parts = new List<string> { rt.Time.Time.ToString("0.000", CultureInfo.InvariantCulture), manager.neutrals.Count.ToString(CultureInfo.InvariantCulture) };
        foreach (var p in manager.TeamPeople)
            if (p.IsPresent()) parts.Add(string.Create(CultureInfo.InvariantCulture, $"{p.name}:{p.transform.Position.X:0.###},{p.transform.Position.Z:0.###}"));
        foreach (var n in manager.neutrals)
            if (n.IsPresent()) parts.Add(string.Create(CultureInfo.InvariantCulture, $"n:{n.transform.Position.X:0.###},{n.transform.Position.Z:0.###}"));
        into.Add(string.Join(' ', parts));
    }

    /// <summary>Plays both matches and fails at the first sample where they part.</summary>
    public static void AssertAlike(Func<Action<Runtime>, MatchResult> first, Func<Action<Runtime>, MatchResult> second)
    {
        var one = new List<string>();
        var two = new List<string>();
        var a = first(rt => Record(rt, one));
        var b = second(rt => Record(rt, two));
        Assert.Equal(a.Line, b.Line);
        Assert.Equal(one.Count, two.Count);
        for (var i = 0; i < one.Count; i++)
            Assert.True(one[i] == two[i], $"the matches part at sample {i}:\n{one[i]}\n{two[i]}");
    }
}
