using System.Collections;
using System.Globalization;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.Profile;

namespace Piper.Game.UI;

/// <summary>The menu side: the start screen with the skin model and picture, the best-score label, the wheel panel and the two links.</summary>
public sealed partial class UIManager
{
    /// <summary>Child i is skin i's model; each has a child "Mesh" whose Animator dances while "Show" is set.</summary>
    public GameObject? skinModels;

    public UIRawImage? skinPreviewImage;

    /// <summary>Alternates the best and the solo best score; its parent's image takes the matching colour.</summary>
    public UIText? bestScoreText;

    /// <summary>Opaque (alpha 1), or the colour blend never ends.</summary>
    public Color4 bestScoreColor = Color4.FromBytes(40, 120, 220);
    public Color4 soloBestScoreColor = Color4.FromBytes(150, 70, 200);

    public UIButton? linkButton1;
    public UIButton? linkButton2;
    public string linkUrl1 = "";
    public string linkUrl2 = "";

    /// <summary>Text alpha per second while the best-score label fades out or in.</summary>
    public const float LabelFadeRate = 0.4f;

    /// <summary>Colour channel change per second while the label's background blends.</summary>
    public const float LabelBlendRate = 0.5f;

    /// <summary>Seconds the label rests on one score before it fades again.</summary>
    public const float LabelRestSeconds = 1.2f;

    public void ShowMenuPanel()
    {
        HideAllPanels();
        RefreshSkinPreview();
        var panel = Require(menuPanel, nameof(menuPanel));
        panel.SetActive(true);
        panel.GetComponent<Animator>()?.SetTrigger("Show");
        skinModels?.SetActive(true);
    }

    public void RefreshSkinPreview()
    {
        ShowSelectedSkinModel();
        var textures = DataContainer.Instance.skinPreviewTextures;
        var skin = DataContainer.Instance.GetSkinIndex();
        if (skinPreviewImage.IsPresent() && skin >= 0 && skin < textures.Count) skinPreviewImage.texture = textures[skin];
    }

    /// <summary>Dances the worn skin's model, unturned; the models before it stop dancing, those after it are not touched.</summary>
    public void ShowSelectedSkinModel()
    {
        var models = Require(skinModels, nameof(skinModels));
        models.SetActive(true);
        var selected = DataContainer.Instance.GetSkinIndex();
        var children = models.transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var mesh = children[i].Find("Mesh");
            if (i == selected)
            {
                children[i].gameObject.SetActive(true);
                if (mesh is not null)
                {
                    mesh.Rotation = System.Numerics.Quaternion.Identity;
                    mesh.gameObject.GetComponent<Animator>()?.SetBool("Show", true);
                }
                break;
            }
            mesh?.gameObject.GetComponent<Animator>()?.SetBool("Show", false);
        }
        models.SetActive(true);
    }

    public void HideSkinModels()
    {
        if (skinModels.IsAbsent()) return;
        foreach (var child in skinModels.transform.Children) child.gameObject.SetActive(false);
    }

    public void ShowBestScore()
    {
        if (bestScoreText.IsPresent()) bestScoreText.text = BestLine();
    }

    private static string BestLine() => LocalizationBase.GetText("BestScore") + GameManager.Instance.GetBestScore().ToString(CultureInfo.InvariantCulture);

    private static string SoloBestLine() => LocalizationBase.GetText("SoloBestScore") + GameManager.Instance.GetSoloBestScore().ToString(CultureInfo.InvariantCulture);

    private static bool MatchRunning => GameStatManager.Instance.matchState == MatchState.Playing;

    /// <summary>Fade out, swap the score, blend the background while fading in, rest; until a match runs.</summary>
    public IEnumerator BestScoreCycle()
    {
        var text = Require(bestScoreText, nameof(bestScoreText));
        var background = text.transform.Parent?.gameObject.GetComponent<UIImage>();
        var a = 1f;
        var showingBest = true;
        Color4 target;
        if (background is not null) background.color = bestScoreColor;
        text.text = BestLine();
        if (MatchRunning) yield break;
        while (true)
        {
            while (a > 0)
            {
                a = Math.Clamp(a - Time.DeltaTime * LabelFadeRate, 0f, 1f);
                text.color = text.color.WithAlpha(a);
                yield return Wait.EndOfFrame;
            }
            if (showingBest) (text.text, target, showingBest) = (SoloBestLine(), soloBestScoreColor, false);
            else (text.text, target, showingBest) = (BestLine(), bestScoreColor, true);
            while (background is not null && !SameRgb(background.color, target))
            {
                var step = Time.DeltaTime * LabelBlendRate;
                var c = background.color;
                background.color = new Color4(Toward(c.r, target.r, step), Toward(c.g, target.g, step), Toward(c.b, target.b, step), 1f);
                a = Math.Clamp(a + Time.DeltaTime * LabelFadeRate, 0f, 1f);
                text.color = text.color.WithAlpha(a);
                yield return Wait.EndOfFrame;
            }
            while (a < 1)
            {
                a = Math.Clamp(a + Time.DeltaTime * LabelFadeRate, 0f, 1f);
                text.color = text.color.WithAlpha(a);
                yield return Wait.EndOfFrame;
            }
            yield return Wait.Seconds(LabelRestSeconds);
            if (MatchRunning) yield break;
        }
    }

    // Alpha counts too: the background is written opaque, so a see-through target is never reached.
    private static bool SameRgb(Color4 c, Color4 target) => c.r == target.r && c.g == target.g && c.b == target.b && c.a == target.a;

    private static float Toward(float from, float to, float step) => MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    public void OpenLink1() => Runtime.Device.OpenLink(linkUrl1);

    public void OpenLink2() => Runtime.Device.OpenLink(linkUrl2);
}
