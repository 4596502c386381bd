using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Game.Services;

/// <summary>
/// Asks the player once per installation to rate the game with one to five stars; four or five
/// open the rating page. Any press, or the close button, goes back to the win screen. Whether it
/// was shown is kept in "IsView", read and written straight in the store under the key prefix,
/// so the prompt stays shown-once even when saving is switched off.
/// </summary>
public sealed class Rate : Component
{
    /// <summary>Child 1 of child 0 of the panel; its children are the star buttons.</summary>
    public Transform? starsParent;

    /// <summary>Star i stands for i + 1 stars.</summary>
    public List<UIButton> stars = new();

    public string rateUrl = "";

    /// <summary>Stars given by the last press.</summary>
    public int rating;

    /// <summary>When false the panel closes itself as soon as it opens.</summary>
    public bool showPrompt = true;

    public Color4 starOffColor = new(1, 1, 1, 0.25f);
    public UIButton? closeButton;

    public static string IsViewKey => SaveManager.GetKeyPrefix() + SaveManager.Keys.IsView;

    protected override void OnStart()
    {
        if (!showPrompt) gameObject.SetActive(false);
        var store = Runtime.Settings;
        if (store.GetInt(IsViewKey, 0) != 0)
        {
            gameObject.SetActive(false);
            ReturnToWinScreen();
            return;
        }
        store.SetInt(IsViewKey, 1);
        if (!showPrompt)
        {
            // A prompt switched off still hands the screen back rather than leave it empty.
            ReturnToWinScreen();
            return;
        }
        var panel = transform;
        starsParent = panel.ChildCount > 0 && panel.Children[0].ChildCount > 1 ? panel.Children[0].Children[1] : null;
        stars.Clear();
        if (starsParent is not null)
            foreach (var child in starsParent.Children)
                if (child.gameObject.GetComponent<UIButton>() is { } star) stars.Add(star);
        for (var i = 0; i < stars.Count; i++)
        {
            var listener = new StarListener(i, this);
            stars[i].onClick.RemoveAllListeners();
            stars[i].onClick.AddListener(listener.OnClick);
        }
        closeButton?.onClick.AddListener(OnCloseClicked);
    }

    public void SetRating(int index)
    {
        rating = index + 1;
        ResetStars();
        for (var i = 0; i <= index && i < stars.Count; i++) Paint(i, Color4.White);
        SubmitRating();
    }

    public void ResetStars()
    {
        for (var i = 0; i < stars.Count; i++) Paint(i, starOffColor);
    }

    public void SubmitRating()
    {
        if (rating >= 4) Links.Open(Runtime, rateUrl);
        ReturnToWinScreen();
        gameObject.SetActive(false);
    }

    public void OnCloseClicked()
    {
        GameManager.Instance.SetWinsCount(2);
        ReturnToWinScreen();
        gameObject.SetActive(false);
    }

    private static void ReturnToWinScreen() => UIManager.Instance.ShowWinPanel();

    private void Paint(int star, Color4 color)
    {
        if (stars[star].gameObject.GetComponent<UIImage>() is { } image) image.color = color;
    }
}

/// <summary>One star's click: rates with that star's position.</summary>
public sealed class StarListener(int index, Rate rate)
{
    public readonly int index = index;
    public readonly Rate rate = rate;

    public void OnClick() => rate.SetRating(index);
}
