using System.Collections;
using Piper.Engine.Animation;
using Piper.Engine.Core;

namespace Piper.Tests.Engine;

public class StepGarbageTests
{
    private sealed class Pulse : Component
    {
        public int beats;
        public int ticks;

        protected internal override void OnStart()
        {
            StartSequence(Beat());
            Repeat(() => ticks++, 0.1f, 0.1f);
        }

        private IEnumerator Beat()
        {
            while (true)
            {
                beats++;
                yield return Wait.Seconds(0.1f);
                yield return Wait.RealSeconds(0.05f);
            }
        }
    }

    [Fact]
    public void Sequences_that_wait_in_a_loop_timers_and_animators_cost_no_garbage_once_warm()
    {
        var rt = new Runtime();
        var pulse = new GameObject(rt, "pulse").AddComponent<Pulse>();
        var person = new GameObject(rt, "person");
        var animator = person.AddComponent<Animator>();
        animator.Controller = new AnimationController("person", "Idle", 0.5f).AddState("Wave", 0.4f, loop: false, next: "Idle");
        var parent = new GameObject(rt, "crowd");
        void Round()
        {
            for (var i = 0; i < 60; i++) rt.Step(1 / 60f);
            // A death with children and components, torn down at the end of its frame.
            new GameObject(rt, "child", new GameObject(rt, "doomed", parent)).AddComponent<Animator>();
            parent.transform.Children[0].gameObject.Destroy();
            rt.Step(1 / 60f);
        }
        Round();
        var beats = pulse.beats;
        // The objects made for each death are the round's own; the step itself must add nothing.
        var made = AllocationProbe.Quietest(() => { for (var i = 0; i < 60; i++) rt.Step(1 / 60f); });
        Assert.Equal(0, made);
        Assert.True(pulse.beats > beats && pulse.ticks > 5);
        Round();
        Assert.Empty(parent.transform.Children);
    }

    [Fact]
    public void Looking_up_a_persons_components_and_destroying_the_person_cost_no_garbage()
    {
        // A large crowd's people come and go by the thousand: each is looked up, then dies.
        var rt = new Runtime();
        var crowd = new GameObject(rt, "crowd");
        GameObject Person()
        {
            var o = new GameObject(rt, "person", crowd);
            o.AddComponent<Animator>();
            new GameObject(rt, "mesh", o).AddComponent<Animator>();
            return o;
        }
        void Live(GameObject o)
        {
            Assert.NotNull(o.GetComponent<Animator>());
            Assert.Null(o.GetComponent<Pulse>());
            o.Destroy();
            rt.Step(1 / 60f);
        }
        Live(Person());
        var people = new Queue<GameObject>(Enumerable.Range(0, 4).Select(_ => Person()));
        Assert.Equal(0, AllocationProbe.Quietest(() => Live(people.Dequeue())));
        Assert.Equal(people.Count, crowd.transform.ChildCount);
        Assert.Equal(1 + 2 * people.Count, rt.ObjectCount); // the dead have left the list of objects
    }

    [Fact]
    public void An_animator_follows_a_state_whose_length_changed_after_it_started_playing()
    {
        var rt = new Runtime();
        var animator = new GameObject(rt, "a").AddComponent<Animator>();
        var controller = new AnimationController("c", "Idle", 1f).AddState("Wave", 1f, loop: false, next: "Idle");
        animator.Controller = controller;
        animator.Play("Wave");
        rt.Step(0.05f);
        rt.Step(0.05f);
        Assert.Equal(0.1f, animator.NormalizedTime, 4);
        controller.AddState("Wave", 0.1f, loop: false, next: "Idle"); // now a tenth of a second long
        rt.Step(0.05f);
        rt.Step(0.05f); // 0.1 + 0.5 + 0.5 of the new length: over; at the old length it would be at 0.2
        Assert.Equal("Idle", animator.CurrentState);
    }
}
