/*
 * Checks the named flags and triggers of an Animator, with and without a controller. A flag holds
 * its value until it is set again; a trigger holds until it is reset or a state change consumes
 * it. The last test compares memory use with that of a bare Animator, so the cost of the object
 * itself cancels out.
 */
using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Tests.Engine;

public class AnimatorTests
{
    /// <summary>
    /// Builds a new Runtime for each call, so no state passes between tests. With a null controller
    /// there are no states for a trigger to move between.
    /// </summary>
    private static Animator NewAnimator(AnimationController? controller = null)
    {
        var animator = new GameObject(new Runtime(), "person").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    // A copy with the same text but another reference: names are compared by their text.
    private static string Copy(string name) => new(name.AsSpan());

    [Fact]
    public void Flags_are_kept_by_name_whichever_was_set_first_and_whatever_copy_of_the_name_is_used()
    {
        var a = NewAnimator();
        Assert.False(a.GetBool("Running")); // never set
        a.SetBool(Copy("Running"), true);
        a.SetBool("Show", true);
        a.SetBool("Dance", false);
        Assert.True(a.GetBool("Running"));
        Assert.True(a.GetBool(Copy("Running")));
        Assert.True(a.GetBool("Show"));
        Assert.False(a.GetBool("Dance"));
        Assert.False(a.GetBool("Hide"));

        // Each name is one flag: setting it through another copy changes that flag only.
        a.SetBool("Running", false);
        a.SetBool(Copy("Show"), false);
        a.SetBool("Dance", true);
        Assert.False(a.GetBool(Copy("Running")));
        Assert.False(a.GetBool("Show"));
        Assert.True(a.GetBool(Copy("Dance")));
        a.SetBool(Copy("Running"), true);
        Assert.True(a.GetBool("Running"));
        Assert.False(a.GetBool("Show"));
    }

    [Fact]
    public void A_trigger_stays_set_until_reset_unless_the_controller_moves_on_it()
    {
        // Hidden is the starting state and Show the one trigger with a transition, so Hide has
        // nothing to consume it and stays set.
        var controller = new AnimationController("panel", "Hidden").AddState("Shown", 0.5f).OnTrigger("Show", "Shown");
        var a = NewAnimator(controller);
        Assert.False(a.IsTriggerSet("Hide"));
        a.ResetTrigger("Hide"); // nothing set: nothing to do

        a.SetTrigger("Hide"); // no state answers it
        Assert.True(a.IsTriggerSet("Hide"));
        Assert.Equal("Hidden", a.CurrentState);
        a.ResetTrigger("Hide");
        Assert.False(a.IsTriggerSet("Hide"));

        a.SetTrigger("Show");
        Assert.False(a.IsTriggerSet("Show")); // consumed by the state change
        Assert.Equal("Shown", a.CurrentState);
    }

    [Fact]
    public void A_person_that_only_runs_allocates_nothing_for_its_flag_and_has_no_triggers()
    {
        var a = NewAnimator();
        // One-time costs of the first call, such as compiling the method, fall on this instance
        // and not on the measured one.
        a.SetBool("Running", false); // warm
        // Both lambdas allocate one Animator, so a difference of zero means the flag and trigger
        // calls added nothing. KeepAlive stops the object from being optimised away.
        Assert.Equal(0, AllocationProbe.Quietest(() =>
        {
            var fresh = new Animator();
            fresh.SetBool("Running", true);
            // No trigger was set, so this works out as true && false and stores false.
            fresh.SetBool("Running", fresh.GetBool("Running") && fresh.IsTriggerSet("Show"));
            fresh.ResetTrigger("Show");
            GC.KeepAlive(fresh);
        }) - AllocationProbe.Quietest(() => GC.KeepAlive(new Animator())));
    }
}
