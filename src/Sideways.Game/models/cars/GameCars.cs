using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// The cars of the game, in garage order (cheapest first). A car's template name is its identity:
/// its price in "Overall"/"CarCost", its data table "cars/" + name, its texts "TID_CAR_" + name and
/// "TID_ENGINE_NAME_" + name, and every saved key about it.
/// </summary>
public static class GameCars
{
    /// <summary>The starter: an old boxy saloon, soft and forgiving.</summary>
    public const string Kestrel = "Kestrel";

    /// <summary>The affordable drift car: a light coupe with a big steering lock.</summary>
    public const string Mako = "Mako";

    /// <summary>The light high-revving coupe: short, nervous, screams to nine thousand.</summary>
    public const string Hornet = "Hornet";

    /// <summary>The heavy muscle car: long bonnet, lazy big engine, smoke on demand.</summary>
    public const string Bison = "Bison";

    /// <summary>The four-wheel-drive turbo saloon: grips, then slides on the throttle.</summary>
    public const string Ridgeback = "Ridgeback";

    /// <summary>The expensive fast one: a low wide wedge.</summary>
    public const string Phantom = "Phantom";

    public static readonly string[] Names = { Kestrel, Mako, Hornet, Bison, Ridgeback, Phantom };

    /// <summary>Resource path of a car's data table.</summary>
    public static string DataTable(string name) => "cars/" + name;

    /// <summary>Registers every car template by name; each is built on first use.</summary>
    public static void RegisterAll()
    {
        foreach (var name in Names)
        {
            string car = name;
            Resources.RegisterTemplate(car, () => Build<MobileCarController>(car));
        }
    }

    /// <summary>The templates in garage order (built now if not yet built).</summary>
    public static List<GameObject> Templates()
    {
        var list = new List<GameObject>(Names.Length);
        foreach (var name in Names)
        {
            var t = Resources.LoadTemplate(name);
            if (t != null) list.Add(t);
        }
        return list;
    }

    /// <summary>Builds a car in the current scene (or template) with the given controller; tests drive it with a scripted one.</summary>
    public static GameObject Build<TController>(string name) where TController : CarController, new() =>
        CarTemplateBuilder.Build<TController>(name, DataTable(name), Look(name));

    /// <summary>The body shape of a car of the game.</summary>
    public static CarLook Look(string name) => name switch
    {
        Kestrel => new CarLook
        {
            wheelbase = 2.45f, frontOverhang = 0.82f, rearOverhang = 0.88f, width = 1.68f, endTaper = 0.04f,
            groundClearance = 0.19f, noseHeight = 0.66f, bonnetFrontHeight = 0.8f, cowlHeight = 0.88f,
            beltHeight = 0.9f, deckHeight = 0.9f, tailHeight = 0.82f, roofHeight = 1.4f,
            windscreenFootFromAxle = 0.85f, roofFrontFromAxle = 1.4f, roofRearFromAxle = -0.3f, rearGlassFootFromAxle = 0.22f,
            tumblehome = 0.1f, tyreRadius = 0.3f, tyreWidth = 0.19f, wheelInset = 0.12f, rimShare = 0.6f, spokes = 0,
            lamps = LampStyle.Twin, doorsPerSide = 2, defaultPaint = new Color(0.85f, 0.8f, 0.62f),
        },
        Mako => new CarLook
        {
            wheelbase = 2.47f, frontOverhang = 0.86f, rearOverhang = 0.8f, width = 1.72f, endTaper = 0.08f,
            groundClearance = 0.14f, noseHeight = 0.58f, bonnetFrontHeight = 0.7f, cowlHeight = 0.83f,
            beltHeight = 0.87f, deckHeight = 0.9f, tailHeight = 0.8f, roofHeight = 1.29f,
            windscreenFootFromAxle = 0.92f, roofFrontFromAxle = 1.6f, roofRearFromAxle = -0.2f, rearGlassFootFromAxle = 0.45f,
            tumblehome = 0.17f, tyreRadius = 0.31f, tyreWidth = 0.215f, wheelInset = 0.11f, rimShare = 0.68f, spokes = 6,
            spoiler = RearSpoiler.Lip, defaultPaint = new Color(0.9f, 0.9f, 0.92f),
        },
        Hornet => new CarLook
        {
            wheelbase = 2.3f, frontOverhang = 0.78f, rearOverhang = 0.62f, width = 1.7f, endTaper = 0.1f,
            groundClearance = 0.13f, noseHeight = 0.55f, bonnetFrontHeight = 0.66f, cowlHeight = 0.82f,
            beltHeight = 0.9f, deckHeight = 0.96f, tailHeight = 0.88f, roofHeight = 1.27f,
            windscreenFootFromAxle = 0.8f, roofFrontFromAxle = 1.45f, roofRearFromAxle = 0f, rearGlassFootFromAxle = 0.5f,
            tumblehome = 0.18f, hatch = true, tyreRadius = 0.3f, tyreWidth = 0.205f, wheelInset = 0.1f, rimShare = 0.7f, spokes = 10,
            spoiler = RearSpoiler.Wing, defaultPaint = new Color(0.95f, 0.75f, 0.1f),
        },
        Bison => new CarLook
        {
            cylinders = 8,
            wheelbase = 2.78f, frontOverhang = 1.02f, rearOverhang = 1.0f, width = 1.86f, endTaper = 0.03f,
            groundClearance = 0.16f, noseHeight = 0.7f, bonnetFrontHeight = 0.82f, cowlHeight = 0.9f,
            beltHeight = 0.94f, deckHeight = 0.96f, tailHeight = 0.9f, roofHeight = 1.34f,
            windscreenFootFromAxle = 1.2f, roofFrontFromAxle = 1.72f, roofRearFromAxle = -0.2f, rearGlassFootFromAxle = 0.42f,
            tumblehome = 0.16f, archFlare = 0.05f, tyreRadius = 0.34f, tyreWidth = 0.255f, wheelInset = 0.13f, rimShare = 0.64f, spokes = 5,
            bonnet = BonnetShape.Bulge, exhausts = 2, lamps = LampStyle.Twin, defaultPaint = new Color(0.12f, 0.36f, 0.2f),
        },
        Ridgeback => new CarLook
        {
            wheelbase = 2.6f, frontOverhang = 0.88f, rearOverhang = 0.86f, width = 1.78f, endTaper = 0.06f,
            groundClearance = 0.18f, noseHeight = 0.64f, bonnetFrontHeight = 0.77f, cowlHeight = 0.9f,
            beltHeight = 0.95f, deckHeight = 0.98f, tailHeight = 0.9f, roofHeight = 1.44f,
            windscreenFootFromAxle = 0.95f, roofFrontFromAxle = 1.62f, roofRearFromAxle = -0.3f, rearGlassFootFromAxle = 0.3f,
            tumblehome = 0.15f, archFlare = 0.06f, tyreRadius = 0.32f, tyreWidth = 0.225f, wheelInset = 0.12f, rimShare = 0.66f, spokes = 5,
            bonnet = BonnetShape.Scoop, spoiler = RearSpoiler.Wing, exhausts = 1, doorsPerSide = 2, defaultPaint = new Color(0.15f, 0.35f, 0.7f),
        },
        Phantom => new CarLook
        {
            cylinders = 8,
            wheelbase = 2.62f, frontOverhang = 1.0f, rearOverhang = 0.92f, width = 1.94f, endTaper = 0.14f,
            groundClearance = 0.11f, noseHeight = 0.48f, bonnetFrontHeight = 0.58f, cowlHeight = 0.8f,
            beltHeight = 0.86f, deckHeight = 0.92f, tailHeight = 0.86f, roofHeight = 1.18f,
            windscreenFootFromAxle = 1.05f, roofFrontFromAxle = 1.85f, roofRearFromAxle = -0.15f, rearGlassFootFromAxle = 0.55f,
            tumblehome = 0.24f, archFlare = 0.04f, tyreRadius = 0.33f, tyreWidth = 0.265f, wheelInset = 0.13f, rimShare = 0.74f, spokes = 7,
            spoiler = RearSpoiler.Wing, exhausts = 2, lamps = LampStyle.Slim, defaultPaint = new Color(0.55f, 0.05f, 0.08f),
        },
        _ => throw new ArgumentException($"no car named \"{name}\"", nameof(name)),
    };
}
