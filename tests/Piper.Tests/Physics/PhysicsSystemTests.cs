/*
 * Runs whole runtime steps and compares the physics world with the scene. The box body sits on a
 * car that moves but never turns, while a child model turns, so position and heading must come
 * from two different transforms.
 */
using System.Numerics;
using Piper.Engine.Core;
using Piper.Engine.Physics;

namespace Piper.Tests.Physics;

public class PhysicsSystemTests
{
    [Fact]
    public void A_box_body_takes_its_heading_from_the_turning_model_every_frame()
    {
        var rt = new Runtime();
        var physics = new GameObject(rt, "Physics").AddComponent<PhysicsSystem>();
        var car = new GameObject(rt, "Car");
        var model = new GameObject(rt, "Model", car);
        var body = car.AddComponent<ContactBody>();
        body.layer = PhysicsLayer.Vehicle;
        body.box = true;
        body.yawFrom = model.transform;

        // Held, turned, turned back and moved: the world must follow each change, not the last one it saw.
        foreach (var (turn, x) in new[] { (0.5f, 0f), (0.5f, 0f), (1.2f, 0f), (0.5f, 0f), (0.5f, 3f), (-2.5f, 3f) })
        {
            model.transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn);
            car.transform.Position = new Vector3(x, 0, 1);
            rt.Step(1 / 60f);
            var f = model.transform.Forward;
            // Exact equality holds only if the world derives yaw from the model's forward vector
            // in this same way. The next check ties it to the angle set, with a tolerance for
            // rounding through the quaternion.
            Assert.Equal(MathF.Atan2(f.X, f.Z), physics.world.GetYaw(body.id));
            Assert.Equal(turn, physics.world.GetYaw(body.id), 1e-5f);
            Assert.Equal(new Vector3(x, 0, 1), physics.world.GetPosition(body.id));
        }
    }
}
