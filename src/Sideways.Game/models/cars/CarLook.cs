using Sideways.Engine;

namespace Sideways.Game.Models.Cars;

public enum RearSpoiler { None, Lip, Wing }

public enum BonnetShape { Flat, Bulge, Scoop }

public enum LampStyle { Wide, Twin, Slim }

/// <summary>
/// The shape of one car's body, in metres, measured from the ground under the car's middle (y up,
/// front towards −z). Heights are of the body's top line at that point; the model is built from
/// these numbers alone, so two cars differ only here.
/// </summary>
public sealed class CarLook
{
    public float wheelbase = 2.5f;

    /// <summary>Cylinders of the engine, for the engine note's firing frequency.</summary>
    public int cylinders = 4;
    public float frontOverhang = 0.85f, rearOverhang = 0.8f;
    public float width = 1.76f;

    /// <summary>Half of the body's width lost at the nose and the tail (plan taper).</summary>
    public float endTaper = 0.08f;

    public float groundClearance = 0.17f;
    public float noseHeight = 0.6f;
    public float bonnetFrontHeight = 0.74f;
    public float cowlHeight = 0.86f;
    public float beltHeight = 0.9f;
    public float deckHeight = 0.9f;
    public float tailHeight = 0.76f;
    public float roofHeight = 1.36f;

    /// <summary>Along z from the front axle: the windscreen's foot and top.</summary>
    public float windscreenFootFromAxle = 0.95f, roofFrontFromAxle = 1.65f;

    /// <summary>Along z from the rear axle (negative is ahead of it): the roof's end and the rear window's foot.</summary>
    public float roofRearFromAxle = -0.35f, rearGlassFootFromAxle = 0.35f;

    /// <summary>How much narrower the roof is than the waist, per side.</summary>
    public float tumblehome = 0.16f;

    /// <summary>Extra width of the wheel arches' flares, per side.</summary>
    public float archFlare;

    /// <summary>Whether the rear window runs down into a tailgate (hatchback), not onto a boot lid.</summary>
    public bool hatch;

    public RearSpoiler spoiler;
    public LampStyle lamps;

    /// <summary>Side doors per side: 1 for a coupé, 2 for a saloon.</summary>
    public int doorsPerSide = 1;
    public BonnetShape bonnet;

    /// <summary>Tyre radius and width for the model; the wheels' physics take theirs from the car's data table.</summary>
    public float tyreRadius = 0.31f, tyreWidth = 0.215f;

    /// <summary>The wheel's centre distance from the body's side, inwards.</summary>
    public float wheelInset = 0.11f;

    /// <summary>Share of the rim's radius in the tyre's radius.</summary>
    public float rimShare = 0.66f;

    /// <summary>Spokes of the rim (0: a flat dish).</summary>
    public int spokes = 5;

    /// <summary>Pairs of exhaust pipes' sides: 1 one pipe on the left, 2 one each side.</summary>
    public int exhausts = 1;

    /// <summary>Paint of the template's own material (the palette paints over it).</summary>
    public Color defaultPaint = new(0.75f, 0.22f, 0.17f);

    public float frontAxleZ => -wheelbase * 0.5f;
    public float rearAxleZ => wheelbase * 0.5f;
    public float frontZ => frontAxleZ - frontOverhang;
    public float rearZ => rearAxleZ + rearOverhang;
    public float length => rearZ - frontZ;
    public float halfTrack => width * 0.5f + archFlare - wheelInset;
}
