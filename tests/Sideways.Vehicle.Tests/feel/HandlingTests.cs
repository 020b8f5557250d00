/*
 * Drives a car on the proving ground and checks two outcomes: a frontal hit on the wall stops the
 * car and is reported as contacts, and a larger steering limit gives a tighter circle. Both tests
 * settle a car, speed it up with AccelerateTo, then advance one Step at a time. The wall test
 * reads a counter component attached to the car, while the circle test compares two runs of
 * TurningRadius.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class HandlingTests : VehicleTest
{
    readonly ITestOutputHelper output;

    public HandlingTests(ITestOutputHelper output) => this.output = output;

    sealed class ContactCounter : Component
    {
        public int enters;
        public string? lastOther;

        protected override void OnCollisionEnter(Collision collision)
        {
            enters++;
            lastOther = collision.gameObject.name;
        }
    }

    [Fact]
    public void A_car_hitting_a_wall_at_60_never_passes_through_and_raises_contact_calls()
    {
        var car = SettledCar(ProvingGround.WallStart);
        var contacts = car.gameObject.AddComponent<ContactCounter>();
        AccelerateTo(car, 60f / 3.6f);
        car.Set();
        float frontMost = float.MaxValue;
        float halfLength = ReferenceCar.BodySize.Z * 0.5f;
        for (int i = 0; i < 200; i++)
        {
            Run(Step);
            // The car drives towards lower Z, so its nose is half a length below its centre and
            // the minimum keeps the deepest point reached.
            frontMost = MathF.Min(frontMost, car.position.Z - halfLength);
        }
        output.WriteLine($"front reached z = {frontMost:F2} (wall face at {ProvingGround.WallRowFaceZ}), {contacts.enters} contact begins with {contacts.lastOther}");
        Assert.True(contacts.enters > 0, "no contact call");
        Assert.StartsWith("Wall", contacts.lastOther);
        // The wall is a metre thick; a step of travel (33 cm at this speed) may sink in before the push-back.
        Assert.True(frontMost > ProvingGround.WallRowFaceZ - 0.5f, $"the car's front reached z = {frontMost:F2}");
        Assert.True(car.position.Z > ProvingGround.WallRowFaceZ, "the car ended behind the wall");
    }

    /// <summary>Radius of the circle driven at a steady 8 m/s with the wheels at full left lock.</summary>
    float TurningRadius(float maxSteeringAngle, float lane)
    {
        var car = SettledCar(ProvingGround.DryStart + new Vector3(lane, 0f, 0f));
        var front = car.axles.frontAxle;
        front.maxSteeringAngle = maxSteeringAngle;
        front.ApplyToWheels();
        AccelerateTo(car, 8f);
        for (int i = 0; i < 200; i++)
        {
            // Throttle follows the speed error: 0.3 at 8 m/s, full at 6.6 m/s and below, none from
            // 8.6 m/s up.
            float throttle = Math.Clamp(0.3f + 0.5f * (8f - car.speed), 0f, 1f);
            car.Set(throttle: throttle, steer: -1f);
            Run(Step);
        }
        // Radius is speed over yaw rate: 8 m/s at 1 rad/s gives 8 m. Only the last step is
        // sampled, after the turn has had 200 steps to become steady.
        return car.speed / MathF.Abs(car.yawRate);
    }

    [Fact]
    public void More_front_steering_angle_tightens_the_turning_circle()
    {
        float wide = TurningRadius(25f, -60f);
        float tight = TurningRadius(40f, 60f);
        output.WriteLine($"radius at 25°: {wide:F1} m, at 40°: {tight:F1} m");
        Assert.True(tight < wide * 0.85f, $"40° gave {tight:F1} m, 25° gave {wide:F1} m");
    }
}
