using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Localization;
using Piper.Game.UI;

namespace Piper.Game.Scene;

/// <summary>Small helpers that keep the scene's UI tree readable: one line per widget.</summary>
internal static class UiKit
{
    public static readonly Color4 Panel = new(0.07f, 0.09f, 0.14f, 0.82f);
    public static readonly Color4 Ink = new(1f, 1f, 1f, 1f);
    public static readonly Color4 Muted = new(0.82f, 0.85f, 0.9f, 1f);
    public static readonly Color4 Accent = Color4.FromBytes(255, 196, 40);
    public static readonly Color4 Peace = Color4.FromBytes(64, 196, 112);

    /// <summary>An arrow pointing up with a notch at its back: the edge indicators' shape.</summary>
    public static readonly Vector2[] ArrowOutline = { new(0, 1), new(-0.8f, -0.6f), new(0, -0.2f), new(0.8f, -0.6f) };

    /// <summary>Marks a panel that screen-edge arrows must not cover; returns it for chaining.</summary>
    public static GameObject KeepClear(GameObject o)
    {
        o.tag = HudTags.KeepClear;
        return o;
    }

    public static GameObject Rect(Runtime rt, string name, GameObject? parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = new GameObject(rt, name, parent);
        var r = o.AddComponent<RectTransform>();
        r.anchorMin = anchorMin;
        r.anchorMax = anchorMax;
        r.pivot = pivot;
        r.anchoredPosition = position;
        r.sizeDelta = size;
        return o;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static GameObject At(Runtime rt, string name, GameObject? parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Rect(rt, name, parent, anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>A rectangle covering its whole parent.</summary>
    public static GameObject Fill(Runtime rt, string name, GameObject? parent) =>
        Rect(rt, name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static UIImage Image(GameObject o, Color4 color, float corner = 0, bool raycast = false)
    {
        var img = o.AddComponent<UIImage>();
        img.color = color;
        img.cornerRadius = corner;
        img.raycastTarget = raycast;
        return img;
    }

    public static UIText Text(GameObject o, string text, float size, Color4 color, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<UIText>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.align = align;
        return t;
    }

    public static UIText Label(Runtime rt, string name, GameObject parent, string text, float size, Color4 color, TextAlign align = TextAlign.Center)
    {
        var o = Fill(rt, name, parent);
        return Text(o, text, size, color, align);
    }

    public static UIButton Button(Runtime rt, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color4 color)
    {
        var o = At(rt, name, parent, anchor, position, size);
        Image(o, color, corner: size.Y / 2, raycast: true);
        var b = o.AddComponent<UIButton>();
        Label(rt, "Caption", o, caption, size.Y * 0.45f, Ink);
        return b;
    }

    /// <summary>
    /// Puts the table's two texts of <paramref name="key"/> on a fixed label: it shows the one for
    /// the device's language once it is first shown. A key the table lacks leaves both empty, which
    /// the label reports in the log.
    /// </summary>
    public static UIText Localize(UIText text, LocalizationBase table, string key)
    {
        var entry = table.Find(key);
        var loc = text.gameObject.AddComponent<Localizations>();
        loc.target = LocalizedTarget.Label;
        loc.rusText = entry?.rusText ?? "";
        loc.engText = entry?.engText ?? "";
        return text;
    }

    /// <summary>A full-screen panel over everything (it takes the clicks under it) that pops in on "Show", with its title along the top.</summary>
    public static GameObject TitledCover(Runtime rt, string name, GameObject canvas, Color4 backdrop, LocalizationBase table, string titleKey)
    {
        var panel = Fill(rt, name, canvas);
        panel.tag = HudTags.Cover;
        Image(panel, backdrop, raycast: true);
        Animated(panel, null, null, "Show");
        var title = At(rt, "Title", panel, new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(700, 80), new Vector2(0.5f, 1));
        Localize(Text(title, "", 56, Accent), table, titleKey);
        return panel;
    }

    /// <summary>The scene's text table, for builders that are not handed it.</summary>
    public static LocalizationBase Table(Runtime rt) =>
        rt.FindObjectOfType<LocalizationBase>(includeInactive: true) ?? throw new InvalidOperationException("the scene has no text table yet");

    /// <summary>A button whose caption is the table's text of <paramref name="key"/>.</summary>
    public static UIButton Button(Runtime rt, string name, GameObject parent, Vector2 anchor, Vector2 position, Vector2 size, LocalizationBase table, string key, Color4 color, float? fontSize = null)
    {
        var b = Button(rt, name, parent, anchor, position, size, "", color);
        var caption = b.transform.Find("Caption")!.gameObject.GetComponent<UIText>()!;
        if (fontSize is { } f) caption.fontSize = f;
        Localize(caption, table, key);
        return b;
    }

    /// <summary>A label filling its parent with the table's text of <paramref name="key"/>.</summary>
    public static UIText Label(Runtime rt, string name, GameObject parent, LocalizationBase table, string key, float size, Color4 color, TextAlign align = TextAlign.Center) =>
        Localize(Label(rt, name, parent, "", size, color, align), table, key);

    /// <summary>A board of <paramref name="count"/> rows under <paramref name="board"/>; the game writes the text on each row's first child.</summary>
    public static void Rows(Runtime rt, GameObject board, int count, float width, float rowHeight, float fontSize, TextAlign align = TextAlign.Center)
    {
        for (var i = 0; i < count; i++)
        {
            var row = At(rt, $"Row{i + 1}", board, new Vector2(0.5f, 1), new Vector2(0, -i * rowHeight), new Vector2(width, rowHeight), new Vector2(0.5f, 1));
            Label(rt, "Text", row, "", fontSize, Ink, align);
        }
    }

    /// <summary>An Animator that the game drives with "Show"/"Hide" flags, and its fade.</summary>
    public static Animator Animated(GameObject o, string? showBool, string? hideBool, params string[] popTriggers)
    {
        var animator = o.AddComponent<Animator>();
        // No trigger transitions: the panel's fade consumes the triggers as pop-ins.
        animator.Controller = new AnimationController(o.name, "Idle");
        var panel = o.AddComponent<UIAnimatedPanel>();
        panel.showBool = showBool;
        panel.hideBool = hideBool;
        panel.popTriggers = popTriggers;
        return animator;
    }
}
