using System.Numerics;
using System.Runtime.CompilerServices;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Content;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.Meta;
using Piper.Game.UI;
using static Piper.Game.Scene.UiKit;

namespace Piper.Game.Scene;

/// <summary>
/// The start screen: the skin card on the left (the worn skin dancing, its picture in the
/// corner), the name field, the best-score label and the buttons on the right, a keyboard hint
/// at the bottom. Laid out for the 1280x720 reference; the canvas scaler fits it to the window.
/// </summary>
internal static class MenuBuilder
{
    /// <summary>Most characters a name may have: enough for a name and a nickname, short enough for every board.</summary>
    public const int NameLimit = 16;

    public const string LinkUrl1 = "https://example.com/piper/games";
    public const string LinkUrl2 = "https://example.com/piper/community";

    [MethodImpl(LoadOnce.Compile)]
    public static GameObject Build(Runtime rt, UIManager ui, Menu menu, LocalizationBase table, GameObject canvas)
    {
        var panel = Fill(rt, "MenuPanel", canvas);
        panel.tag = HudTags.Cover;
        Image(panel, new Color4(0.06f, 0.08f, 0.13f, 0.9f), raycast: true);
        Animated(panel, null, null, "Show");
        var title = At(rt, "Title", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 262), new Vector2(800, 110));
        Localize(Text(title, "", 96, Accent), table, "MenuTitle");

        // The skin card.
        var card = At(rt, "SkinCard", panel, new Vector2(0.5f, 0.5f), new Vector2(-300, -10), new Vector2(360, 420));
        Image(card, new Color4(1, 1, 1, 0.06f), corner: 26);
        var model = At(rt, "SkinModelView", card, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(320, 380));
        var view = model.AddComponent<UIRawImage>();
        view.texture = HudTags.SkinModelView;
        view.raycastTarget = false;
        var picture = At(rt, "SkinPreview", card, new Vector2(0, 0), new Vector2(14, 14), new Vector2(110, 110), Vector2.Zero);
        Image(picture, new Color4(0.12f, 0.15f, 0.24f, 0.95f), corner: 18);
        var pictureImage = At(rt, "Picture", picture, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        ui.skinPreviewImage = pictureImage.AddComponent<UIRawImage>();
        ui.skinPreviewImage.raycastTarget = false;

        // The right column.
        const float column = 190;
        var nameLabel = At(rt, "NameLabel", panel, new Vector2(0.5f, 0.5f), new Vector2(column, 176), new Vector2(420, 34));
        Localize(Text(nameLabel, "", 24, Muted, TextAlign.Left), table, "MenuNameLabel");
        menu.nameField = NameField(rt, panel, new Vector2(column, 126));

        var best = At(rt, "BestScore", panel, new Vector2(0.5f, 0.5f), new Vector2(column, 44), new Vector2(420, 56));
        Image(best, ui.bestScoreColor, corner: 28);
        ui.bestScoreText = Label(rt, "BestScoreText", best, "", 28, Ink);

        menu.playButton = Button(rt, "PlayButton", panel, new Vector2(0.5f, 0.5f), new Vector2(column - 108, -50), new Vector2(204, 80), table, "MenuPlay", Peace);
        menu.soloPlayButton = Button(rt, "SoloPlayButton", panel, new Vector2(0.5f, 0.5f), new Vector2(column + 108, -50), new Vector2(204, 80), table, "MenuSolo", Panel);
        var skins = Button(rt, "SkinsButton", panel, new Vector2(0.5f, 0.5f), new Vector2(column - 138, -140), new Vector2(144, 64), table, "MenuSkins", Panel, 24);
        ui.skinsButton = skins.gameObject;
        var wheel = Button(rt, "WheelButton", panel, new Vector2(0.5f, 0.5f), new Vector2(column + 76, -140), new Vector2(268, 64), table, "MenuWheel", Accent, 24);
        ui.wheelButton = wheel.gameObject;
        ui.linkButton1 = Button(rt, "LinkButton1", panel, new Vector2(0.5f, 0.5f), new Vector2(column - 108, -222), new Vector2(204, 52), table, "MenuLink1", Panel, 21);
        ui.linkButton2 = Button(rt, "LinkButton2", panel, new Vector2(0.5f, 0.5f), new Vector2(column + 108, -222), new Vector2(204, 52), table, "MenuLink2", Panel, 21);
        ui.linkUrl1 = LinkUrl1;
        ui.linkUrl2 = LinkUrl2;

        // A keyboard player coming back from the skins or the wheel lands where they left.
        panel.AddComponent<FocusHandOff>().order = [menu.playButton.gameObject, menu.soloPlayButton.gameObject, skins.gameObject, wheel.gameObject];

        var hint = At(rt, "KeysHint", panel, new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(900, 30), new Vector2(0.5f, 0));
        Localize(Text(hint, "", 20, Muted), table, "MenuHint");
        return panel;
    }

    private static UIInputField NameField(Runtime rt, GameObject panel, Vector2 at)
    {
        var o = At(rt, "NameField", panel, new Vector2(0.5f, 0.5f), at, new Vector2(420, 64));
        Image(o, new Color4(1, 1, 1, 0.12f), corner: 16, raycast: true);
        var field = o.AddComponent<UIInputField>();
        field.characterLimit = NameLimit;
        var text = At(rt, "Text", o, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(380, 64), new Vector2(0, 0.5f));
        field.textComponent = Text(text, "", 32, Ink, TextAlign.Left);
        return field;
    }

    /// <summary>One model per skin, far from the streets where no camera of the match looks; the host films the worn one for the menu.</summary>
    public static GameObject SkinModels(Runtime rt, IReadOnlyList<CharacterPreset> skins, Engine.Animation.AnimationController controller)
    {
        var root = new GameObject(rt, "SkinModels");
        root.transform.Position = SkinModelSpot;
        for (var i = 0; i < skins.Count; i++)
        {
            var model = new GameObject(rt, $"SkinModel{i}", root);
            model.transform.LocalPosition = new Vector3(i * 10, 0, 0);
            var mesh = new GameObject(rt, "Mesh", model);
            var animator = mesh.AddComponent<Engine.Animation.Animator>();
            animator.Controller = controller;
            mesh.AddComponent<DanceWhileShown>();
            var r = mesh.AddComponent<Engine.Rendering.SkinnedMeshRenderer>();
            r.sharedMesh = skins[i].mesh;
            r.material = skins[i].material;
            model.SetActive(false);
        }
        return root;
    }

    /// <summary>Where the menu's skin models stand: far below and away from the city.</summary>
    public static readonly Vector3 SkinModelSpot = new(-4000, -200, -4000);
}
