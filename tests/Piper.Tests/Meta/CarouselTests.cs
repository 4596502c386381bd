/*
 * Drives the skin carousel through a launched game, with the skins panel opened by its real
 * button. Open stores the owned skins, launches and steps past the build; the tests then select by
 * index, by a synthetic drop, or by a pointer swipe stepped frame by frame. Positions and
 * selection count cards, while stored values, textures and models go by skin index, so the two
 * differ as soon as a skin is locked. Results depend on the step length, so the tests here mostly
 * pass the shared 0.02 s step.
 */
using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Settings;
using Piper.Engine.UI;
using Piper.Game.Meta;
using Piper.Tests.Core;

namespace Piper.Tests.Meta;

/// <summary>The skin carousel on the real skins panel: the cards, their scale, the glide, swipes and select.</summary>
public class CarouselTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// The owned flags go into the store before the panel opens, because the cards are built from
    /// them. Ten steps of 0.02 s make 0.2 s, and the isBuilt check stops a test from running on a
    /// half-built strip.
    /// </summary>
    private static (MatchFixture f, SnapScrolling carousel) Open(params int[] owned)
    {
        var f = new MatchFixture();
        foreach (var i in owned) f.store.SetInt("Item" + i, 1);
        f.Launch();
        f.ui.skinsButton!.GetComponent<UIButton>()!.Click();
        f.Step(10, Step); // past the 0.1 s build
        var carousel = f.ui.skinsPanel!.transform.Find("Strip")!.Find("Content")!.gameObject.GetComponent<SnapScrolling>()!;
        Assert.True(carousel.isBuilt);
        return (f, carousel);
    }

    private static ShopScrolling Strip(SnapScrolling c) => c.transform.Parent!.gameObject.GetComponent<ShopScrolling>()!;

    /// <summary>
    /// Hands the strip a drop directly, with no press or drag before it, so the outcome rests on
    /// the last horizontal delta alone.
    /// </summary>
    private static void Drop(SnapScrolling c, float lastDx) =>
        Strip(c).OnDrop(new PointerEventData { delta = new Vector2(lastDx, 0) });

    [Fact]
    public void Only_unlocked_skins_get_cards_and_models_250_apart_with_item0_written_on_first_showing()
    {
        var (f, c) = Open(3);
        // Open(3) stored only Item3, so this 1 was written by showing the panel.
        Assert.Equal(1, f.store.GetInt("Item0", 0));
        Assert.Equal(new[] { 0, 3 }, c.unlockedSkinIndices);
        Assert.Equal(new[] { 0, 3 }, c.items.Select(i => i.GetComponent<PanSettings>()!.skinIndex));
        Assert.Equal(f.profile.skinPreviewTextures[3], c.items[1].transform.Find("Picture")!.gameObject.GetComponent<UIRawImage>()!.texture);
        // Positions follow the card's place, not its skin: skin 3 is the second card and sits at
        // -250, not -750.
        Assert.Equal(new[] { 0f, -250f }, c.itemPositions.Select(p => p.X));
        // The models stay one per skin, locked ones included, so i is a skin index here and the
        // locked ones are merely inactive.
        var models = c.skinModels!.transform.Children;
        for (var i = 0; i < models.Count; i++) Assert.Equal(i is 0 or 3, models[i].gameObject.ActiveSelf);
    }

    /// <summary>
    /// The scale does not fall in a straight line: between 1.6 at 0 and 1.1 at 250 that would give
    /// 1.44 at 80, where 1.35 is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.6f)]
    [InlineData(250f, 1.1f)]
    [InlineData(80f, 1.35f)]
    public void A_card_settles_at_its_scale_for_its_distance(float d, float scale) =>
        Assert.Equal(scale, new SnapScrolling().CardScale(d), 4);

    [Fact]
    public void Every_cards_picture_grows_with_its_card_and_stays_within_its_height()
    {
        var (f, c) = Open(1, 2);
        // Selecting the middle of three cards leaves one large card and a small neighbour on
        // either side, so both scales are checked.
        c.SetSelectedIndex(1);
        f.Step(100, Step);
        foreach (var card in c.items)
        {
            var box = card.GetComponent<RectTransform>()!.WorldRect;
            var picture = card.transform.Find("Picture")!.gameObject.GetComponent<RectTransform>()!.WorldRect;
            Assert.InRange(picture.height, 0.8f * box.height, box.height);
            Assert.Equal(box.Center.Y, picture.Center.Y, 1);
        }
    }

    [Fact]
    public void The_strip_glides_a_fixed_fraction_a_step_settles_the_scales_and_leaves_a_fling_alone()
    {
        var (f, c) = Open(1, 2);
        f.Step(100, Step);
        Assert.Equal(1.6f, c.items[0].transform.LocalScale.X, 2);
        Assert.Equal(1.1f, c.items[1].transform.LocalScale.X, 2);

        c.SetSelectedIndex(2);
        var x0 = c.content!.anchoredPosition.X;
        f.Step(1, Step);
        // Card 2 rests at 2 * -250 = -500, and one 0.02 s step covers 0.216 of the way left. From
        // 0 that is a move to -108.
        Assert.Equal(x0 + (-500 - x0) * 0.216f, c.content.anchoredPosition.X, 1);

        var x1 = c.content.anchoredPosition.X;
        // At this speed the glide must not pull the content, and inertia must go off within the
        // same step, or the velocity would carry the strip away from x1.
        c.scrollView!.velocity = new Vector2(-900, 0);
        c.scrollView.inertia = true;
        f.Step(1, Step);
        Assert.Equal(x1, c.content.anchoredPosition.X, 3);
        Assert.False(c.scrollView.inertia);
    }

    [Fact]
    public void A_change_plays_the_dance_on_the_new_model_from_the_old_models_phase_and_logs_once()
    {
        var (f, c) = Open(2);
        // Lets the first dance run for 0.74 s, so that the phase handed over can be told from a
        // start at zero.
        f.Step(37, Step);
        var models = c.skinModels!.transform.Children;
        var oldAnimator = models[0].Find("Mesh")!.gameObject.GetComponent<Animator>()!;
        Assert.True(oldAnimator.GetBool("Show"));
        var before = f.device.logLines.Count(l => l == "Change");
        // Card 1 is skin 2 here, since only skins 0 and 2 are unlocked; hence models[2] below.
        c.SetSelectedIndex(1);
        f.Step(1, Step);
        var phase = c.dancePhase;
        var animator = models[2].Find("Mesh")!.gameObject.GetComponent<Animator>()!;
        Assert.True(animator.GetBool("Show"));
        Assert.False(oldAnimator.GetBool("Show"));
        Assert.Equal("Dance", animator.CurrentState);
        Assert.True(phase > 0);
        // Further steps on the same card must not log the change again.
        f.Step(5, Step);
        Assert.Equal(before + 1, f.device.logLines.Count(l => l == "Change"));
    }

    [Theory]
    [InlineData(0, -3f, 1)]   // left: the next card, however long the swipe
    [InlineData(1, 2f, 0)]    // ends moving right: the previous card
    [InlineData(0, 4f, 0)]    // right on the first card: nothing
    [InlineData(2, -1f, 2)]   // left on the last card: nothing
    [InlineData(1, 0f, 1)]
    public void A_swipe_steps_one_card_by_its_last_movement_without_wrapping(int from, float lastDx, int to)
    {
        var (_, c) = Open(1, 2);
        c.SetSelectedIndex(from);
        var fired = 0;
        c.selectionChanged.AddListener(() => fired++);
        Drop(c, lastDx);
        Assert.Equal(to, c.GetSelectedIndex());
        Assert.Equal(to != from ? 1 : 0, fired);
    }

    [Fact]
    public void Select_on_skin_3_stores_it_wears_it_and_returns_to_the_menu()
    {
        var (f, c) = Open(3);
        var select = f.ui.skinsPanel!.transform.Find("SelectButton")!.gameObject.GetComponent<UIButton>()!;
        // Cards are skins 0 and 3: the first drop selects card 1 and the second finds no next
        // card, so the selection stays on skin 3.
        Drop(c, -5);
        Drop(c, -5);
        // Moving between cards must not pile up listeners, or one click would run the selection
        // several times.
        Assert.Equal(1, select.onClick.ListenerCount);
        select.Click();
        f.Step();
        Assert.Equal(3, f.store.GetInt("SkinIndex", 0));
        Assert.Equal(3, f.profile.GetSkinIndex());
        Assert.Same(f.profile.characterPresets[3].mesh, f.game.playerTeam!.skinMesh);
        Assert.True(f.ui.menuPanel!.ActiveSelf);
        Assert.False(f.ui.skinsPanel.ActiveSelf);

        f.ui.OpenSkinsPanel();
        f.Step(10, Step);
        Assert.Equal(1, c.GetSelectedIndex()); // kept across showings
    }

    /// <summary>Presses on the strip, moves in steps of dx pixels and releases at the last point plus the offset.</summary>
    private static void Swipe(MatchFixture f, SnapScrolling c, float[] moves, Vector2 releaseOffset, Action? whileHeld = null)
    {
        var strip = c.transform.Parent!.gameObject.GetComponent<RectTransform>()!;
        var scale = UICanvas.Scale(f.rt);
        // WorldRect is in canvas units and the pointer in pixels, hence the scale.
        var at = strip.WorldRect.Center * scale;
        var input = f.rt.Input;
        input.PointerPosition = at;
        input.PointerPressed = true;
        input.PointerHeld = true;
        f.Step(1, Step);
        // The press lasts a single step while the held flag stays on through the moves.
        input.PointerPressed = false;
        foreach (var dx in moves)
        {
            at += new Vector2(dx, 0);
            input.PointerPosition = at;
            f.Step(1, Step);
        }
        whileHeld?.Invoke();
        // The pointer takes its release point one step before the button goes up, so a zero offset
        // gives a step without movement.
        input.PointerPosition = at + releaseOffset;
        f.Step(1, Step);
        input.PointerHeld = false;
        input.PointerReleased = true;
        f.Step(1, Step);
        input.PointerReleased = false;
    }

    [Fact]
    public void A_real_drag_on_the_strip_holds_the_glide_and_steps_once_but_not_when_released_off_the_strip()
    {
        var (f, c) = Open(3);
        Swipe(f, c, [-60, -60, -60, 10], Vector2.Zero, () => Assert.True(c.isHeld));
        Assert.False(c.isHeld);
        Assert.Equal(0, c.GetSelectedIndex()); // the last movement was to the right, and it is the first card

        Swipe(f, c, [-60, -60, -60], Vector2.Zero);
        Assert.Equal(1, c.GetSelectedIndex());

        // The same swipe released on the strip would go back to card 0; 400 canvas units off it,
        // the drop does not count.
        Swipe(f, c, [60, 60], new Vector2(0, 400 * UICanvas.Scale(f.rt)));
        Assert.Equal(1, c.GetSelectedIndex());
    }
}
