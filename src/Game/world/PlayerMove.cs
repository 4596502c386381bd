using System.Numerics;
using Piper.Engine.Animation;
using Piper.Engine.Core;
using Piper.Engine.Physics;
using Piper.Game.Core;

namespace Piper.Game.World;

/// <summary>
/// Runs the player's leader where the joystick points while the match is playing, lets it sink
/// while it has no ground under it, and turns its model (never the leader object) to face the input.
/// </summary>
public sealed class PlayerMove : Component
{
    /// <summary>Units per second; the player's crowd paces itself on it too.</summary>
    public float speed = 6f;

    public GameObject? playerGfx;
    public Animator? animator;
    public CharacterBody? characterController;

    /// <summary>The velocity worked out this frame, units per second.</summary>
    public Vector3 moveDirection;

    /// <summary>Sinking speed while airborne: constant, not an accumulated fall.</summary>
    public const float SinkSpeed = 9.8f;

    protected override void OnStart()
    {
        playerGfx = transform.Find("PlayerGFX")?.gameObject;
        animator = playerGfx?.GetComponent<Animator>();
        characterController = GetComponent<CharacterBody>();
        if (playerGfx is null) Runtime.Device.LogError($"PlayerMove on {gameObject.name}: no child \"PlayerGFX\"; the model will not turn or animate");
        else if (animator is null) Runtime.Device.LogError($"PlayerMove on {gameObject.name}: \"PlayerGFX\" has no Animator; the run animation will not play");
        if (characterController is null) Runtime.Device.LogError($"PlayerMove on {gameObject.name}: no CharacterBody; the leader cannot move");
    }

    protected override void OnFrame()
    {
        if (GameStatManager.Instance.matchState != MatchState.Playing) return;
        MovePlayer();
        FaceInput();
    }

    private void MovePlayer()
    {
        var (h, v) = ReadInput();
        moveDirection = transform.TransformDirection(new Vector3(h, 0, v)) * speed;
        if (animator.IsPresent()) animator.SetBool("Running", moveDirection.LengthSquared() > 0);
        if (characterController.IsAbsent()) return;
        if (!characterController.IsGrounded) moveDirection.Y -= SinkSpeed;
        characterController.Move(moveDirection * Time.DeltaTime);
    }

    private void FaceInput()
    {
        if (playerGfx.IsAbsent()) return;
        var (h, v) = ReadInput();
        // No input means no direction: LookAt keeps the heading.
        playerGfx.transform.LookAt(transform.Position + new Vector3(h, 0, v), Vector3.UnitY);
    }

    private (float h, float v) ReadInput()
    {
        var joystick = JoysticController.For(Runtime);
        if (joystick is not null) return (joystick.GetHorizontal(), joystick.GetVertical());
        // Without a joystick in the scene the named axes still steer, as they do when it is idle.
        return (Runtime.Input.GetAxis("Horizontal"), Runtime.Input.GetAxis("Vertical"));
    }
}
