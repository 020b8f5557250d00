using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// The scene "car-gallery": the game's cars parked on a floor in the sun, seen from three quarters
/// front, for looking at the models. With <see cref="shownCar"/> set it shows that car alone, close up.
/// </summary>
public static class CarGallery
{
    public const string SceneName = "car-gallery";

    /// <summary>The one car to show, or null for all of them in two rows.</summary>
    public static string? shownCar;

    /// <summary>Look at the shown car from three quarters behind instead of in front.</summary>
    public static bool fromBehind;

    /// <summary>With one car shown: look from one of its fixed camera places (by tag) instead.</summary>
    public static string? fromCameraPlace;

    const float Spacing = 5.5f, RowGap = 7f;

    public static void Build()
    {
        RenderSettings.ResetToDefaults();
        // no player settings are loaded here; the parked cars' controllers still read the tilt range
        if (MobileCarController.tiltMaxAngle <= 0f) MobileCarController.tiltMaxAngle = 30f;
        var sunObject = new GameObject("Sun");
        sunObject.transform.rotation = MathX.LookRotation(new Vector3(0.4f, -0.8f, -0.45f));
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.97f, 0.9f);
        sun.intensity = 1.1f;
        RenderSettings.sun = sun;

        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        var floorMaterial = new Material(ShaderKind.Lit)
        {
            name = "Floor",
            mainTexture = Primitives.Checker(256, 8, new Color(0.46f, 0.47f, 0.46f), new Color(0.4f, 0.41f, 0.4f)),
            mainTextureScale = new Vector2(25f, 25f),
        };
        Primitives.CreateObject("FloorSurface", Primitives.Plane(200f, 200f, 4, 4), floorMaterial);

        var names = shownCar != null ? new[] { shownCar } : GameCars.Names;
        foreach (var name in names)
            if (!Resources.HasTemplate(name))
            {
                GameCars.RegisterAll();
                break;
            }
        var places = new List<Vector3>();
        GameObject? firstCar = null;
        for (int i = 0; i < names.Length; i++)
        {
            int row = i / 3, column = i % 3;
            var place = names.Length == 1 ? Vector3.Zero : new Vector3((column - 1) * Spacing, 0f, row * RowGap);
            places.Add(place);
            var template = Resources.LoadTemplate(names[i]);
            if (template == null) continue;
            var pivot = template.transform.Find("OffsetPivot");
            var origin = place + new Vector3(0f, CarTemplateBuilder.OriginHeight + 0.02f, 0f) - (pivot?.localPosition ?? Vector3.Zero);
            var car = Sideways.Engine.Object.Instantiate(template, origin, MathX.AngleAxis(0f, Vector3.UnitY));
            car.name = template.name;
            firstCar ??= car;
        }

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        var viewpoint = fromCameraPlace != null && firstCar != null ? FindTagged(firstCar.transform, fromCameraPlace) : null;
        if (viewpoint != null)
        {
            cameraObject.transform.SetParent(viewpoint, false);
            cameraObject.transform.localPosition = Vector3.Zero;
            cameraObject.transform.localRotation = Quaternion.Identity;
            camera.fieldOfView = 60f;
        }
        else if (names.Length == 1)
        {
            // three quarters front: ahead of the car and off to its right
            cameraObject.transform.position = fromBehind ? new Vector3(-4.6f, 1.9f, 5.6f) : new Vector3(4.6f, 1.9f, -5.6f);
            cameraObject.transform.LookAt(new Vector3(0f, 0.55f, 0f));
        }
        else
        {
            cameraObject.transform.position = new Vector3(9f, 6.5f, -11f);
            cameraObject.transform.LookAt(new Vector3(0f, 0.4f, RowGap * 0.5f));
        }
    }

    static Transform? FindTagged(Transform t, string tag)
    {
        if (t.gameObject.tag == tag) return t;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindTagged(t.GetChild(i), tag);
            if (found != null) return found;
        }
        return null;
    }
}
