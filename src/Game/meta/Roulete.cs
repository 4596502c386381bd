/*
 * Runs the prize reel from the spin button to the claimed skin. StartSpin uses up the stored spin
 * and sets the flags that OnFixedStep reads; each fixed step then moves the cards, slows them
 * after Stop and, at zero speed, calls PickPrize. The win is saved there, so the centring, the
 * model's reveal and the claim button that follow are only presentation. Two delayed calls drive
 * those last phases, and the phase flags must be reset before the next round. Cards, saved item
 * keys and the children of skinModels all share the same skin index.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.Localization;
using Piper.Game.Profile;
using Piper.Game.UI;
using Piper.Game.World;

namespace Piper.Game.Meta;

/// <summary>
/// Derived from the flags by State and never stored; the names follow the order of one round.
/// </summary>
public enum WheelState { Ready, Spinning, Stopping, Centring, Revealed, Claimable }

/// <summary>
/// The prize reel: a row of cards of locked skins runs left until Stop, slows to a halt, and the
/// card under the screen centre is won at once; it is then nudged to the centre and its model shown.
/// </summary>
public sealed class Roulete : Component
{
    public sealed class ItemsMain
    {
        public string texture = "";
        /// <summary>
        /// The skin's index in skinPreviewTextures, kept because the position in lockedSkins shifts
        /// as skins are unlocked.
        /// </summary>
        public int numberSkin;
    }

    public float spinSpeed = 300f;
    public float currentSpeed;
    public float cardSpacing = 240f;

    /// <summary>Speed lost per second once Stop is pressed.</summary>
    public const float Deceleration = 276f;

    public const float RevealDelay = 0.5f;
    public const float ClaimDelay = 1.5f;

    public PointerEventData? probeEvent;
    public EventSystem? eventSystem;

    public UIButton? spinButton;
    public UIText? spinButtonText;
    public GameObject? spinHint;
    public UIButton? spinAgainButton;
    public GameObject? skinModels;
    public GameObject? prizePanel;
    public UIRawImage? prizeImage;
    public UIButton? claimButton;
    public UIButton? stopButton;
    public UIButton? backButton;
    public RectTransform? wonCard;
    public bool isSpinning, isCentring, isStopping;
    /// <summary>
    /// Must run from left to right: Recycle takes the first entry as the leftmost card and the last
    /// as the rightmost.
    /// </summary>
    public List<RectTransform> cards = new();
    public List<ItemsMain> lockedSkins = new();
    public GameObject? reelPanel;
    /// <summary>
    /// Stays at the last win after a round ends; -1 only until the first one.
    /// </summary>
    public int wonSkinIndex = -1;

    /// <summary>Plays a rewarded advert and runs the action only if it was watched to the end; set by the scene.</summary>
    public Action<Action>? showRewarded;

    private bool revealed, claimable;
    /// <summary>
    /// Reused buffer for the centre probe, emptied after each use.
    /// </summary>
    private readonly List<GameObject> hits = new();

    /// <summary>
    /// The order of the tests matters: claimable is checked before revealed because both are true
    /// once the claim button shows.
    /// </summary>
    public WheelState State =>
        isSpinning ? (isStopping ? WheelState.Stopping : WheelState.Spinning)
        : isCentring || (pendingReveal && !revealed) ? WheelState.Centring
        : claimable ? WheelState.Claimable
        : revealed ? WheelState.Revealed
        : WheelState.Ready;

    /// <summary>
    /// Set when the won card reaches the centre. It keeps State at Centring during the wait for
    /// RevealPrize and stops that call from being scheduled twice.
    /// </summary>
    private bool pendingReveal;

    protected override void OnCreate()
    {
        eventSystem = EventSystem.Of(Runtime);
        spinAgainButton?.onClick.AddListener(OnSpinAgainClicked);
        RefreshSpinButton();
        claimButton?.onClick.AddListener(OnClaimClicked);
        backButton?.onClick.AddListener(OnBackClicked);
        stopButton?.onClick.AddListener(OnStopClicked);
    }

    protected override void OnEnable()
    {
        var models = skinModels;
        models?.SetActive(true);
        stopButton?.gameObject.SetActive(false);
        // Every model is switched on but has its Show flag off, so RevealPrize only needs to raise
        // the flag on the won one.
        if (models is not null)
            foreach (var child in models.transform.Children)
            {
                child.gameObject.SetActive(true);
                MeshAnimator(child)?.SetBool("Show", false);
            }
        RefreshSpinButton();
        FillCards();
    }

    protected override void OnDisable()
    {
        if (skinModels.IsAbsent()) return;
        skinModels.SetActive(true);
        var selected = DataContainer.Instance.GetSkinIndex();
        var children = skinModels.transform.Children;
        // Undoes what OnEnable did to the models: only the one at the player's chosen skin index
        // stays active, so the order of the children must match the skin numbers.
        for (var i = 0; i < children.Count; i++)
        {
            if (i == selected) MeshAnimator(children[i])?.SetBool("Show", true);
            else children[i].gameObject.SetActive(false);
        }
        skinModels.SetActive(true);
    }

    private static Animator? MeshAnimator(Transform model) => model.Find("Mesh")?.gameObject.GetComponent<Animator>();

    public void RefreshSpinButton()
    {
        if (spinButton.IsAbsent()) return;
        // Cleared first because this runs many times; otherwise one click would start several
        // actions, or both the free spin and the advert.
        spinButton.onClick.RemoveAllListeners();
        if (DataContainer.Instance.GetAcceptRoulete() == 1)
        {
            if (spinButtonText.IsPresent()) spinButtonText.text = LocalizationBase.GetText("Select") ?? "";
            spinButton.onClick.AddListener(OnSpinClicked);
        }
        else
        {
            if (spinButtonText.IsPresent()) spinButtonText.text = LocalizationBase.GetText("Open") ?? "";
            spinButton.onClick.AddListener(OnOpenClicked);
        }
        spinHint?.SetActive(false);
    }

    public void FillCards()
    {
        // A skin counts as locked while its item key is missing from the save, whatever value the
        // key would hold. Rebuilding the list here drops a skin won in the previous round.
        lockedSkins.Clear();
        var textures = DataContainer.Instance.skinPreviewTextures;
        for (var i = 0; i < textures.Count; i++)
            if (!SaveManager.Contains(SaveManager.Keys.Item(i))) lockedSkins.Add(new ItemsMain { texture = textures[i], numberSkin = i });
        // With nothing left to win, the cards keep the picture and skin index they had.
        if (lockedSkins.Count == 0) return;
        foreach (var card in cards)
        {
            // Each card draws on its own, so several cards can carry the same skin.
            var pick = lockedSkins[Runtime.Random.Range(0, lockedSkins.Count)];
            // The picture may sit on the card itself or on a child in front of the card's background.
            var image = card.gameObject.GetComponent<UIRawImage>() ?? card.transform.Find("Picture")?.gameObject.GetComponent<UIRawImage>();
            if (image is not null) image.texture = pick.texture;
            (card.gameObject.GetComponent<PanSettings>() ?? card.gameObject.AddComponent<PanSettings>()).skinIndex = pick.numberSkin;
        }
    }

    public void OnSpinClicked()
    {
        if (spinButton.IsPresent())
        {
            spinButton.interactable = false;
            spinButton.gameObject.SetActive(false);
        }
        StartSpin();
    }

    public void OnOpenClicked() => showRewarded?.Invoke(OnOpenRewarded);

    public void OnOpenRewarded()
    {
        // Grants the spin before the refresh, which reads this flag to choose the button's action;
        // StartSpin sets it back to 0 straight away.
        DataContainer.Instance.SetAcceptRoulete(1);
        RefreshSpinButton();
        OnSpinClicked();
    }

    public void StartSpin()
    {
        spinButton?.gameObject.SetActive(false);
        // The spin is spent here, at the start, not when the prize is claimed.
        DataContainer.Instance.SetAcceptRoulete(0);
        isSpinning = true;
        currentSpeed = spinSpeed;
        revealed = claimable = pendingReveal = false;
        stopButton?.gameObject.SetActive(true);
        if (backButton.IsPresent()) backButton.interactable = false;
        claimButton?.gameObject.SetActive(false);
    }

    public void OnStopClicked()
    {
        // Only raises the flag; SpinStep does the slowing and picks the prize once the speed runs
        // out.
        isStopping = true;
        stopButton?.gameObject.SetActive(false);
    }

    protected override void OnFixedStep()
    {
        var dt = Time.fixedDeltaTime;
        // SpinStep can set isCentring, so centring may begin within the same fixed step. Recycle
        // comes last to see the cards' final positions.
        if (isSpinning) SpinStep(dt);
        if (isCentring) CentreStep(dt);
        Recycle();
    }

    private void SpinStep(float dt)
    {
        // At speed 300 and a step of 0.02 s this is 8.1 * 300 * 0.02 = 48.6 units. Stop then takes
        // 276 * 0.02 = 5.52 off the speed per step, so the reel halts after 55 steps, about 1.1 s.
        var step = (8 + 5 * dt) * currentSpeed * dt;
        foreach (var card in cards) MoveBy(card, -step);
        if (currentSpeed > 0 && isStopping) currentSpeed -= Deceleration * dt;
        if (currentSpeed <= 0)
        {
            isSpinning = false;
            isStopping = false;
            currentSpeed = spinSpeed;
            PickPrize();
        }
    }

    private void CentreStep(float dt)
    {
        currentSpeed = spinSpeed;
        if (wonCard is null) return;
        foreach (var card in cards)
        {
            // Every card moves by the won card's position, not its own, so the row travels
            // together. The accepted band is 0.49 to 0.51 of the width: x from 392 to 408 on a
            // canvas 800 wide.
            var f = ScreenFraction(wonCard);
            if (f < 0.49f) MoveBy(card, (1 + dt) * currentSpeed * dt);
            else if (f > 0.51f) MoveBy(card, -(1 - dt) * currentSpeed * dt);
            else
            {
                isCentring = false;
                // The loop gets here once for each remaining card, and the flag lets only the
                // first schedule the reveal.
                if (!pendingReveal)
                {
                    pendingReveal = true;
                    Instruments.RunAfter(RevealPrize, RevealDelay);
                }
            }
        }
    }

    private void Recycle()
    {
        if (cards.Count < 2) return;
        var first = cards[0];
        // Waits until the card is a full screen width beyond the left edge, then puts it one
        // spacing after the last: with that one at x 960, the card goes to 1200. At most one card
        // moves per step.
        if (ScreenFraction(first) >= -1f) return;
        var last = cards[^1];
        first.anchoredPosition = new Vector2(last.anchoredPosition.X + cardSpacing, first.anchoredPosition.Y);
        first.ApplyLayout();
        cards.RemoveAt(0);
        cards.Add(first);
    }

    /// <summary>The card under the screen centre wins; it is unlocked before anything moves again.</summary>
    public void PickPrize()
    {
        var centre = UICanvas.Size(Runtime) / 2;
        probeEvent = new PointerEventData { position = centre };
        EventSystem.RaycastAll(Runtime, centre, hits);
        var card = hits.Count > 0 ? CardOf(hits[0]) : null;
        hits.Clear();
        // A probe that misses the cards (a gap, or a control over the centre) still owes the player
        // the prize under the centre: the nearest card.
        card ??= NearestCard();
        if (card is null) return;
        var s = card.gameObject.GetComponent<PanSettings>()?.skinIndex ?? -1;
        var textures = DataContainer.Instance.skinPreviewTextures;
        if (s < 0 || s >= textures.Count) return;
        if (prizeImage.IsPresent()) prizeImage.texture = textures[s];
        wonSkinIndex = s;
        // Writes the key that FillCards looks for, so the skin is owned even if the player leaves
        // before claiming it.
        SaveManager.Write(SaveManager.Keys.Item(s), 1);
        wonCard = card;
        isCentring = true;
    }

    private RectTransform? CardOf(GameObject hit)
    {
        // The hit may be a child such as the card's picture, so this climbs the ancestors until
        // one is a card of the reel.
        for (var t = hit.transform; t is not null; t = t.Parent)
        {
            var rect = t.gameObject.GetComponent<RectTransform>();
            if (rect is not null && cards.Contains(rect)) return rect;
        }
        return null;
    }

    private RectTransform? NearestCard()
    {
        RectTransform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var card in cards)
        {
            var d = MathF.Abs(ScreenFraction(card) - 0.5f);
            // The strict comparison keeps the earlier card in the list on a tie; with no cards the
            // result is null.
            if (d < bestDistance) (best, bestDistance) = (card, d);
        }
        return best;
    }

    public void RevealPrize()
    {
        revealed = true;
        reelPanel?.SetActive(false);
        prizePanel?.SetActive(true);
        var children = skinModels?.transform.Children;
        if (children is not null && wonSkinIndex >= 0 && wonSkinIndex < children.Count)
            MeshAnimator(children[wonSkinIndex])?.SetBool("Show", true);
        // The claim button thus comes 0.5 + 1.5 = 2 s after the card was centred.
        Instruments.RunAfter(ShowClaimButton, ClaimDelay);
    }

    public void ShowClaimButton()
    {
        // This call is delayed, and a new round may have reset the phase meanwhile; the late call
        // then must not bring the button back.
        if (!revealed) return;
        claimable = true;
        claimButton?.gameObject.SetActive(true);
    }

    public void OnClaimClicked()
    {
        reelPanel?.SetActive(true);
        DataContainer.Instance.SetAcceptRoulete(0);
        prizePanel?.SetActive(false);
        if (backButton.IsPresent()) backButton.interactable = true;
        ShowSpinButton();
        // Returns State to Ready; the skin itself was already saved by PickPrize.
        ResetPhase();
        UIManager.Instance.ShowMenuPanel();
    }

    public void OnBackClicked()
    {
        reelPanel?.SetActive(true);
        prizePanel?.SetActive(false);
        UIManager.Instance.ShowMenuPanel();
    }

    public void OnSpinAgainClicked() => showRewarded?.Invoke(OnSpinAgainRewarded);

    public void OnSpinAgainRewarded()
    {
        // Set before RefreshSpinButton, which would otherwise bind the button to the advert again.
        DataContainer.Instance.SetAcceptRoulete(1);
        FillCards();
        if (backButton.IsPresent()) backButton.interactable = true;
        ShowSpinButton();
        RefreshSpinButton();
        reelPanel?.SetActive(true);
        prizePanel?.SetActive(false);
        claimButton?.gameObject.SetActive(false);
        ResetPhase();
    }

    private void ShowSpinButton()
    {
        if (spinButton.IsAbsent()) return;
        spinButton.gameObject.SetActive(true);
        spinButton.interactable = true;
    }

    private void ResetPhase() => revealed = claimable = pendingReveal = false;

    /// <summary>The pivot's x as a fraction of the screen width: 0 at the left edge, 1 at the right.</summary>
    public float ScreenFraction(RectTransform card) => card.transform.Position.X / UICanvas.Size(Runtime).X;

    private static void MoveBy(RectTransform card, float dx)
    {
        card.anchoredPosition = new Vector2(card.anchoredPosition.X + dx, card.anchoredPosition.Y);
        // Applied at once because ScreenFraction reads the transform's position, which callers
        // check again within the same step.
        card.ApplyLayout();
    }
}
