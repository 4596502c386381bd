/*
 * Ties the select button to the skin carousel. Each selection change binds the button afresh, and
 * a click turns the carousel's position into a skin index, stores it in DataContainer and lets the
 * carousel apply it.
 */
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Profile;

namespace Piper.Game.Meta;

/// <summary>The carousel's select button, and the guarantee that skin 0 is owned.</summary>
public sealed class BlockContent : Component
{
    public UIButton? selectButton;
    public SnapScrolling? carousel;

    protected override void OnCreate()
    {
        SaveManager.Write(SaveManager.Keys.Item(0), 1);
        carousel = gameObject.GetComponent<SnapScrolling>();
        carousel?.selectionChanged.AddListener(RebindSelectButton);
        RebindSelectButton();
    }

    public void RebindSelectButton()
    {
        if (selectButton.IsAbsent()) return;
        selectButton.onClick.RemoveAllListeners();
        selectButton.onClick.AddListener(OnSelectClicked);
    }

    public void OnSelectClicked()
    {
        if (carousel is null) return;
        // A position among the unlocked skins, not a skin number: with unlocked skins 0, 3 and 5,
        // position 2 stores skin 5.
        var at = carousel.GetSelectedIndex();
        if (at < 0 || at >= carousel.unlockedSkinIndices.Count) return;
        DataContainer.Instance.SetSkinIndex(carousel.unlockedSkinIndices[at]);
        carousel.ApplySelectedSkin();
    }
}
