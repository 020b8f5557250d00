/*
 * Builds the car gallery as a scene, lets it run for 150 frames and checks that the expected
 * number of cars stand at their drawn height inside the camera's picture. A null name shows six
 * cars, a given name just that one.
 */
using Sideways.Engine;
using Sideways.Game.Models.Cars;

namespace Sideways.Game.Tests;

public sealed class CarGalleryTests : GameTest
{
    [Theory]
    [InlineData(null, 6)]
    [InlineData(GameCars.Hornet, 1)]
    public void The_gallery_parks_the_cars_on_its_floor_in_view(string? shown, int count)
    {
        // This is static and read by the scene, so it is set before loading and cleared in the
        // finally block, or a failed check would leave the choice to later tests.
        CarGallery.shownCar = shown;
        try
        {
            SceneManager.Register(CarGallery.SceneName, 1, CarGallery.Build);
            SceneManager.LoadScene(CarGallery.SceneName);
            Frames(150);
            var cars = GameObject.FindGameObjectsWithTag(Tags.Car);
            Assert.Equal(count, cars.Length);
            var camera = Camera.main!;
            foreach (var car in cars)
            {
                Assert.Contains(car.name, GameCars.Names);
                Assert.InRange(car.transform.position.Y, CarTemplateBuilder.OriginHeight - 0.04f, CarTemplateBuilder.OriginHeight + 0.04f);
                var onScreen = camera.WorldToScreenPoint(car.transform.position);
                // A point behind the camera can still project inside the screen's width and
                // height, hence the test on Z.
                Assert.True(onScreen.Z > 0f && onScreen.X > 0f && onScreen.X < Screen.width && onScreen.Y > 0f && onScreen.Y < Screen.height,
                    $"{car.name} is out of the picture at {onScreen}");
            }
        }
        finally
        {
            CarGallery.shownCar = null;
        }
    }
}
