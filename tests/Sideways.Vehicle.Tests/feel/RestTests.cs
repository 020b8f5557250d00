/*
 * Checks the car when nothing drives it: settling under its own weight, standing on flat ground,
 * held by the handbrake on a slope, and lying on its roof. Each test places a car, lets the
 * simulation run until it has come to rest, then compares positions, wheel loads or orientation
 * against small limits.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit.Abstractions;

namespace Sideways.Vehicle.Tests;

public sealed class RestTests : VehicleTest
{
    readonly ITestOutputHelper output;

    public RestTests(ITestOutputHelper output) => this.output = output;

    [Theory]
    [InlineData(0.52f)]
    [InlineData(0.40f)]
    [InlineData(0.60f)]
    public void The_car_settles_within_two_seconds_with_its_weight_split_as_the_table_says(float split)
    {
        // Replace leaves the text unchanged if this exact entry is absent from the table; the 0.40
        // and 0.60 cases would then miss their expected share.
        var text = Resources.LoadText(ReferenceCar.DataTable)!.text.Replace("weightRepartition=0.52", $"weightRepartition={split:0.00}");
        Resources.Register("cars/SplitTest", new TextAsset("SplitTest", System.Text.Encoding.UTF8.GetBytes(text)));
        // The path is set before the car starts, so that its setup reads the altered table.
        var car = SpawnCar(ProvingGround.DryStart, beforeStart: go => go.GetComponent<Setup>()!.filePath = "cars/SplitTest");
        Run(2f);

        float heightAtTwo = car.position.Y;
        Run(0.5f);
        Assert.True(MathF.Abs(car.position.Y - heightAtTwo) < 0.002f, $"still moving: {heightAtTwo} → {car.position.Y}");

        // Wheels 0 and 1 are the front pair, 2 and 3 the rear pair.
        float front = car.Wheel(0).load + car.Wheel(1).load;
        float rear = car.Wheel(2).load + car.Wheel(3).load;
        float weight = car.body.mass * 9.81f;
        output.WriteLine($"split {split}: loads {front + rear:F0} N of {weight:F0} N, front share {front / (front + rear):F3}");
        Assert.InRange(front + rear, weight * 0.99f, weight * 1.01f);
        Assert.InRange(front / (front + rear), split - 0.01f, split + 0.01f);
    }

    [Fact]
    public void A_car_left_alone_on_flat_ground_moves_less_than_a_centimetre_in_ten_seconds()
    {
        var car = SettledCar(ProvingGround.DryStart);
        var start = car.position;
        Run(10f);
        output.WriteLine($"flat ground: moved {Vector3.Distance(start, car.position) * 1000f:F2} mm in 10 s");
        Assert.True(Vector3.Distance(start, car.position) < 0.01f, $"moved {Vector3.Distance(start, car.position) * 1000f:F1} mm");
    }

    [Theory]
    [InlineData(0f)]     // nose uphill
    [InlineData(180f)]   // nose downhill
    public void The_handbrake_holds_the_car_on_a_ten_percent_slope(float heading)
    {
        var place = ProvingGround.RampMiddle;
        place.Y = ProvingGround.RampHeightAt(place.Z) + 0.05f;
        var car = SpawnCar(place, heading);
        // The right-hand factor acts first: the car is turned to its heading, then tilted with the
        // ramp about the world X axis. In the reverse order a car at 180° would be pitched against
        // the slope.
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ProvingGround.RampAngle) *
                                 Quaternion.CreateFromAxisAngle(Vector3.UnitY, -heading * MathF.PI / 180f);
        car.Set(handbrake: 1f);
        // The car is placed 5 cm above the ramp, so the drop and settling must be over before the
        // start position is taken.
        Run(2f);
        var start = car.position;
        Run(10f);
        output.WriteLine($"slope, heading {heading}: moved {Vector3.Distance(start, car.position) * 1000f:F2} mm in 10 s");
        Assert.True(Vector3.Distance(start, car.position) < 0.01f, $"moved {Vector3.Distance(start, car.position) * 1000f:F1} mm");

        // Released, the same car rolls away: the slope is real and the handbrake did the holding.
        car.Set();
        Run(3f);
        Assert.True(Vector3.Distance(start, car.position) > 0.5f);
    }

    [Fact]
    public void A_car_put_on_its_roof_stays_there()
    {
        var car = SpawnCar(ProvingGround.DryStart + new Vector3(0f, 1.2f, 0f));
        // Half a turn about Z points the car's up axis at the ground.
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        Run(5f);
        // A dot product below -0.2 means more than about 101° from upright, so the car may lean on
        // its roof but not lie on its side.
        Assert.True(Vector3.Dot(car.transform.up, Vector3.UnitY) < -0.2f, $"up · world up = {Vector3.Dot(car.transform.up, Vector3.UnitY)}");
        Assert.True(car.position.Y > 0f && car.position.Y < 2f);
        Assert.All(new[] { 0, 1, 2, 3 }, i => Assert.False(car.Wheel(i).onGround));
    }
}
