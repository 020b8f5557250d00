/*
 * Checks how key, button and axis changes made between frames appear to components. Input state is
 * static: a test sets it, runs frames, and the Probe component notes in Update what it saw, tagged
 * with the frame number.
 */
namespace Sideways.Engine.Tests.input;

public class InputTests : EngineTest
{
    sealed class Probe : Component
    {
        public readonly List<string> seen = new();
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Space)) seen.Add($"down@{Time.frameCount}");
            if (Input.GetKey(KeyCode.Space)) seen.Add($"held@{Time.frameCount}");
            if (Input.GetKeyUp(KeyCode.Space)) seen.Add($"up@{Time.frameCount}");
            if (Input.backPressed) seen.Add($"back@{Time.frameCount}");
        }
    }

    [Fact]
    public void PressHoldAndReleaseAreSeenOnceEach()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Frames(1);
        int f = Time.frameCount;
        // The change shows from the next frame on: down and held in f+1, held alone in f+2, up in
        // f+3 and nothing in f+4.
        Input.SetKey(KeyCode.Space, true);
        Frames(2);
        Input.SetKey(KeyCode.Space, false);
        Frames(2);
        Assert.Equal(new[] { $"down@{f + 1}", $"held@{f + 1}", $"held@{f + 2}", $"up@{f + 3}" }, p.seen);
    }

    [Fact]
    public void APressShorterThanAFrameStillCounts()
    {
        var p = new GameObject("p").AddComponent<Probe>();
        Frames(1);
        int f = Time.frameCount;
        // Press and release fall between two frames, so the next one reports both down and up but
        // not held.
        Input.TapKey(KeyCode.Space);
        Input.TapKey(KeyCode.Escape);
        Frames(2);
        Assert.Equal(new[] { $"down@{f + 1}", $"up@{f + 1}", $"back@{f + 1}" }, p.seen);
    }

    [Fact]
    public void ReleaseAllDropsHeldKeysAndAxes()
    {
        Input.SetKey(KeyCode.W, true);
        Input.SetAxis(GamepadAxis.LeftX, 0.7f);
        Input.SetButton(GamepadButton.South, true);
        Frames(1);
        // The release is visible at once, without another frame.
        Input.ReleaseAll();
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.Equal(0f, Input.GetAxis(GamepadAxis.LeftX));
        Assert.True(Input.GetButtonUp(GamepadButton.South));
    }
}
