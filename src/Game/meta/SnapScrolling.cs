/*
 * Runs the skin chooser while its object is active. OnEnable empties the lists and schedules
 * BuildItems, which makes a card per unlocked skin and sets isBuilt; until then the frame and
 * fixed steps do nothing. After that selectedIndex drives everything: swipes and keys change it
 * through SetSelectedIndex, and each fixed step scales the cards, shows the matching model and
 * glides the strip. The index counts cards, not skins, so unlockedSkinIndices translates it
 * wherever models or presets are looked up. OnDisable clears isBuilt, so the next opening builds
 * anew.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Assets;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Rendering;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Profile;
using Piper.Game.UI;
using Piper.Game.World;

namespace Piper.Game.Meta;

/// <summary>
/// The skin chooser: one card per unlocked skin on a strip that glides so the selected card sits
/// at the origin; the nearest card grows, and the selected skin's model dances beside the strip,
/// taking the dance over from the previous model at the phase it had reached.
/// </summary>
public sealed class SnapScrolling : Component
{
    public List<string> unlockedTextures = new();
    /// <summary>
    /// Parallel to unlockedTextures and items: entry k is the catalogue index of card k. With skins
    /// 0, 2 and 5 unlocked it holds 0, 2, 5, so selectedIndex 1 means skin 2.
    /// </summary>
    public List<int> unlockedSkinIndices = new();
    public Template? itemTemplate;
    public UIScrollView? scrollView;
    public Vector2 itemSize = new(260, 340);
    public float itemOffset = 50f;
    public float scaleFactor = 2f;
    public List<GameObject> items = new();
    /// <summary>
    /// Entry k is the X the strip must take to bring card k to the origin, the negated place of the
    /// card. Cards run to the right, so the values fall from first to last, which the end checks in
    /// OnFixedStep rely on.
    /// </summary>
    public List<Vector2> itemPositions = new();
    public List<Vector2> itemScales = new();
    public RectTransform? content;
    public Vector2 contentPosition;
    public SkinnedMeshRenderer? previewRenderer;
    public Team? playerTeam;
    public GameObject? skinModels;
    public UIButton? backButton;
    public GameObject? itemContainer;
    public bool isBuilt;
    public int selectedIndex;
    public readonly GameEvent selectionChanged = new();
    public bool isHeld;
    public float dancePhase;

    /// <summary>Above this horizontal speed (units per second) a fling is left to the scroll view.</summary>
    public const float FlingSpeed = 800f;

    public const float BuildDelay = 0.1f;

    public int GetSelectedIndex() => selectedIndex;

    /// <summary>
    /// Stores the card index without a range check and raises selectionChanged even if the value is
    /// unchanged, so callers check the range first. The strip and the model follow in later fixed
    /// steps.
    /// </summary>
    public void SetSelectedIndex(int i)
    {
        selectedIndex = i;
        selectionChanged.Invoke();
    }

    public void SetHeld(bool held) => isHeld = held;

    protected override void OnCreate()
    {
        content = gameObject.GetComponent<RectTransform>();
        items = new();
        itemPositions = new();
        itemScales = new();
        // Hooked up here because OnEnable comes round at every opening and would add the listener
        // again.
        backButton?.onClick.AddListener(OnBackClicked);
    }

    protected override void OnEnable()
    {
        items = new();
        itemPositions = new();
        itemScales = new();
        if (skinModels.IsPresent())
        {
            skinModels.SetActive(true);
            var children = skinModels.transform.Children;
            foreach (var child in children) child.gameObject.SetActive(true);
            // Child i of skinModels has to be the model of skin i, since the same number picks the
            // save key here and the model in ShowSelectedModel.
            for (var i = 0; i < children.Count; i++)
                if (!SaveManager.Contains(SaveManager.Keys.Item(i))) children[i].gameObject.SetActive(false);
        }
        unlockedTextures.Clear();
        unlockedSkinIndices.Clear();
        if (itemContainer.IsPresent())
        {
            var children = itemContainer.transform.Children;
            for (var i = children.Count - 1; i >= 0; i--) children[i].gameObject.Destroy();
        }
        // Closing and reopening within the delay can leave two builds pending; the first to finish
        // sets isBuilt and the other then returns.
        Instruments.RunAfter(BuildItems, BuildDelay);
        skinModels?.SetActive(true);
    }

    protected override void OnDisable()
    {
        isBuilt = false;
        if (skinModels.IsAbsent()) return;
        skinModels.SetActive(true);
        foreach (var child in skinModels.transform.Children) child.gameObject.SetActive(true);
        skinModels.SetActive(false);
    }

    public void BuildItems()
    {
        // A build that lands after the carousel was hidden again would leave cards nobody clears.
        if (!IsActiveAndEnabled || isBuilt) return;
        var textures = DataContainer.Instance.skinPreviewTextures;
        for (var i = 0; i < textures.Count; i++)
            if (SaveManager.Contains(SaveManager.Keys.Item(i)))
            {
                unlockedTextures.Add(textures[i]);
                unlockedSkinIndices.Add(i);
            }
        if (itemTemplate is null) return;
        for (var k = 0; k < unlockedTextures.Count; k++)
        {
            var card = Runtime.Instantiate(itemTemplate, gameObject);
            items.Add(card);
            var rect = card.GetComponent<RectTransform>()!;
            // The pitch is the template's own width, whatever size the cards are given.
            var templateWidth = rect.sizeDelta.X;
            rect.sizeDelta = itemSize;
            if (k >= 1)
            {
                var previous = items[k - 1].GetComponent<RectTransform>()!.anchoredPosition;
                // One pitch to the right of the card before: a template 300 wide with the offset
                // of 50 puts the cards at 0, 250 and 500 when the first sits at 0.
                rect.anchoredPosition = new Vector2(previous.X + templateWidth - itemOffset, rect.anchoredPosition.Y);
            }
            rect.ApplyLayout();
            itemPositions.Add(-rect.anchoredPosition);
            var scale = card.transform.LocalScale;
            itemScales.Add(new Vector2(scale.X, scale.Y));
            (card.GetComponent<PanSettings>() ?? card.AddComponent<PanSettings>()).skinIndex = unlockedSkinIndices[k];
            var image = card.GetComponent<UIRawImage>() ?? card.transform.Find("Picture")?.gameObject.GetComponent<UIRawImage>();
            if (image is not null) image.texture = textures[unlockedSkinIndices[k]];
        }
        // The selection outlives a closing, so it may point past the last card: 4 with three cards
        // becomes 2, and with no cards it becomes 0. selectionChanged is not raised for this.
        if (selectedIndex >= items.Count) selectedIndex = Math.Max(0, items.Count - 1);
        isBuilt = true;
    }

    protected override void OnFrame()
    {
        // The keyboard steps one card, like a swipe, and Enter is the select button.
        if (!isBuilt) return;
        var input = Runtime.Input;
        if (input.GetKeyDown(Key.Right) && selectedIndex < items.Count - 1) SetSelectedIndex(selectedIndex + 1);
        if (input.GetKeyDown(Key.Left) && selectedIndex > 0) SetSelectedIndex(selectedIndex - 1);
    }

    protected override void OnFixedStep()
    {
        if (!isBuilt || items.Count == 0 || content is null) return;
        var step = Time.fixedDeltaTime;
        var x = content.anchoredPosition.X;

        if ((x >= itemPositions[0].X || x <= itemPositions[^1].X) && !isHeld && scrollView is not null) scrollView.inertia = false;

        var nearest = float.MaxValue;
        for (var k = 0; k < items.Count; k++)
        {
            var d = MathF.Abs(x - itemPositions[k].X);
            if (d < nearest)
            {
                if (scrollView is not null) scrollView.inertia = false;
                nearest = d;
            }
            var target = CardScale(d);
            // Starts from the current scale each time, so a step closes only a share of the
            // remaining gap: with a fixed step of 0.02, t is 0.2 and the share is 0.104.
            var sx = SmoothStep(itemScales[k].X, target, step * 10);
            var sy = SmoothStep(itemScales[k].Y, target, step * 10);
            itemScales[k] = new Vector2(sx, sy);
            items[k].transform.LocalScale = new Vector3(sx, sy, 0);
        }

        ShowSelectedModel();

        var v = scrollView?.velocity.X ?? 0f;
        if (v != 0) Runtime.Device.Log(MathF.Abs(v).ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (MathF.Abs(v) <= FlingSpeed && !isHeld)
        {
            // The clamp covers an index set out of range. With a fixed step of 0.02, t is 0.3 and
            // about 22% of the remaining way is covered per step, so the glide slows as it
            // arrives.
            var next = SmoothStep(x, itemPositions[Math.Clamp(selectedIndex, 0, items.Count - 1)].X, step * 15);
            contentPosition = new Vector2(next, content.anchoredPosition.Y);
            content.anchoredPosition = contentPosition;
            content.ApplyLayout();
        }
    }

    /// <summary>1.6 at the origin, falling with distance to 1.1 from twice the offset times the factor on.</summary>
    public float CardScale(float d)
    {
        // With the default fields the quotient is 100 / d: up to about 67 units away it is capped
        // at 1.5, at 80 it is 1.25 and the card scale 1.35, and from 100 on it stays at 1.
        var s = d == 0 ? 1.5f : Math.Clamp(scaleFactor * itemOffset / d, 1f, 1.5f);
        return s + 0.1f;
    }

    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = t * t * (3 - 2 * t);
        return a + (b - a) * u;
    }

    private void ShowSelectedModel()
    {
        if (skinModels.IsAbsent() || selectedIndex < 0 || selectedIndex >= unlockedSkinIndices.Count) return;
        var children = skinModels.transform.Children;
        var skin = unlockedSkinIndices[selectedIndex];
        if (skin >= children.Count) return;
        var model = children[skin];
        var animator = MeshAnimator(model);
        if (animator is null) return;
        // A set flag means the switch is already done; only the phase is noted, for the next model
        // to resume from.
        if (animator.GetBool("Show"))
        {
            dancePhase = animator.NormalizedTime;
            return;
        }
        Runtime.Device.Log("Change");
        // Clears the flag on the chosen model too; it is set again below, once no other model
        // holds it.
        foreach (var child in children)
        {
            var mesh = child.Find("Mesh");
            if (mesh is null) continue;
            mesh.Rotation = Quaternion.Identity;
            mesh.gameObject.GetComponent<Animator>()?.SetBool("Show", false);
        }
        model.Find("Mesh")!.Rotation = Quaternion.Identity;
        animator.SetBool("Show", true);
        if (!model.gameObject.ActiveInHierarchy) model.gameObject.SetActive(true);
        animator.Play("Dance", dancePhase);
    }

    private static Animator? MeshAnimator(Transform model) => model.Find("Mesh")?.gameObject.GetComponent<Animator>();

    /// <summary>Puts the selected skin on the menu's character and the player's team, then returns to the menu; storing it is the caller's.</summary>
    public void ApplySelectedSkin()
    {
        var presets = DataContainer.Instance.characterPresets;
        // Presets are looked up by skin index, which fits only while the catalogue is whole:
        // DataContainer.DealBotSkins removes entries and shifts the rest. An index out of range
        // changes no look, but the menu still opens.
        if (selectedIndex >= 0 && selectedIndex < unlockedSkinIndices.Count && unlockedSkinIndices[selectedIndex] < presets.Count)
        {
            var preset = presets[unlockedSkinIndices[selectedIndex]];
            if (previewRenderer.IsPresent())
            {
                previewRenderer.material = preset.material;
                previewRenderer.sharedMesh = preset.mesh;
            }
            if (playerTeam.IsPresent())
            {
                playerTeam.skinMesh = preset.mesh;
                playerTeam.skinMaterial = preset.material;
            }
        }
        UIManager.Instance.ShowMenuPanel();
    }

    public void OnBackClicked() => UIManager.Instance.ShowMenuPanel();
}
