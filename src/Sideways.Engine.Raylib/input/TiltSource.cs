using System.Numerics;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Makes the device tilt (<see cref="Input.acceleration"/>) on a desktop. A pad's left stick tilts
/// at once as far as it is pushed; otherwise, while the right mouse button is held, the mouse's
/// distance from the window's centre tilts; otherwise the keyboard's left/right keys ease the tilt
/// towards full tilt over <see cref="rampSeconds"/> and back to level when released. Plain code:
/// no window needed.
/// </summary>
public sealed class TiltSource
{
    /// <summary>Tilt angle in degrees at full deflection; beyond every steering sensitivity (25–50°) so full lock is reachable.</summary>
    public float fullTiltDegrees { get; set; } = 60f;

    /// <summary>Seconds from level to full tilt (and back) with the keys.</summary>
    public float rampSeconds { get; set; } = 0.35f;

    /// <summary>Stick deflection ignored around the centre.</summary>
    public float stickDeadZone { get; set; } = 0.15f;

    float keyTilt;

    /// <summary>The tilt in force, −1 (full left) … 1 (full right).</summary>
    public float tilt { get; private set; }

    /// <summary>
    /// Advances by <paramref name="dt"/> real seconds and returns the acceleration in g.
    /// <paramref name="keyDirection"/> is −1 (left held), 0 or 1 (right held); <paramref name="mouseOffset"/>
    /// is −1 … 1 across the window and used only while <paramref name="mouseHeld"/>.
    /// </summary>
    public Vector3 Update(float dt, int keyDirection, float stickX, bool mouseHeld, float mouseOffset)
    {
        float stick = Math.Abs(stickX) > stickDeadZone
            ? Math.Sign(stickX) * (Math.Abs(stickX) - stickDeadZone) / (1f - stickDeadZone)
            : 0f;
        if (stick != 0f)
        {
            tilt = Math.Clamp(stick, -1f, 1f);
            keyTilt = tilt;
        }
        else if (mouseHeld)
        {
            tilt = Math.Clamp(mouseOffset, -1f, 1f);
            keyTilt = tilt;
        }
        else
        {
            float rate = rampSeconds > 0f ? dt / rampSeconds : 1f;
            keyTilt = Mathf.MoveTowards(keyTilt, Math.Clamp(keyDirection, -1, 1), rate);
            tilt = keyTilt;
        }
        return AccelerationFor(tilt);
    }

    /// <summary>Gravity seen by a device rolled by <paramref name="amount"/> × <see cref="fullTiltDegrees"/> (right edge down for positive).</summary>
    public Vector3 AccelerationFor(float amount)
    {
        float a = amount * fullTiltDegrees * MathX.Deg2Rad;
        return new Vector3(MathF.Sin(a), -MathF.Cos(a), 0f);
    }

    public void Reset()
    {
        keyTilt = 0f;
        tilt = 0f;
    }
}
