using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class UiAllocationTests : UiTest
{
    [Fact]
    public void ASteadyInterfaceFrameAllocatesNothing()
    {
        // a HUD-like screen: labels, held buttons, a slider, a ring, a list
        var labels = new List<Text>();
        for (int i = 0; i < 20; i++)
        {
            var t = Place(canvas.transform, "label" + i, 10, 10 + i * 30, 200, 30).gameObject.AddComponent<Text>();
            t.text = "Lap " + i + "/4";
            labels.Add(t);
        }
        var throttle = NewButton("throttle", 900, 50);
        throttle.gameObject.AddComponent<KeyBindings>().Bind(KeyCode.W);
        var trigger = throttle.gameObject.AddComponent<EventTrigger>();
        int downs = 0;
        trigger.Add(EventTriggerType.PointerDown, _ => downs++);
        var left = NewButton("left", 700, 50);
        left.gameObject.AddComponent<KeyBindings>().Bind(KeyCode.LeftArrow);
        var ring = Place(canvas.transform, "ring", 600, 400, 100, 100).gameObject.AddComponent<Image>();
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;

        // a timer label whose text changes every frame (the strings are made by the game beforehand)
        var times = new[] { "01:59", "01:58 — ∞", "1/4", "02:00" };
        Input.SetKey(KeyCode.W, true);
        Run(); // the first round creates what is created once (cached delegates, grown lists)
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(1, downs);
        Assert.True(labels[0].layoutCount >= 200, "the changing label was laid out every frame");
        Assert.True(left.isPressed || !Input.GetKey(KeyCode.LeftArrow));

        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                // steering taps while the throttle is held, the mouse sweeping over the buttons
                Input.SetKey(KeyCode.LeftArrow, i % 10 < 5);
                Input.mousePosition = canvas.CanvasToScreen(new Vector2(650 + i * 4, 70));
                ring.fillAmount = i / 100f;
                labels[0].text = times[i % times.Length];
                for (int k = 0; k < labels.Count; k++) labels[k].EnsureLayout();
                EngineLoop.Frame(0.02f);
            }
        }
    }
}
