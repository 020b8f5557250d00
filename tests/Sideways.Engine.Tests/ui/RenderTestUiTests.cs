/*
 * Loads the render test scene through SceneManager and checks its button, slider and text against
 * the constants in RenderTestUi, so moving a widget or changing its colours must keep both in
 * step.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.ui;

public class RenderTestUiTests : EngineTest
{
    [Fact]
    public void TheTestScenesWidgetsAnswerThePointerAndKeys()
    {
        SceneManager.Register(RenderTestScene.SceneName, 1, RenderTestScene.Build);
        SceneManager.LoadScene(RenderTestScene.SceneName);
        Frames(2);
        var canvas = GameObject.Find("UI")!.GetComponent<Canvas>()!;
        var button = canvas.GetComponentInChildren<Button>()!;
        var slider = canvas.GetComponentInChildren<Slider>()!;
        var text = canvas.GetComponentsInChildren<Text>().First(t => t.text == RenderTestUi.SampleText);
        Assert.Equal(RenderTestUi.ButtonNormal, button.image!.currentTint);

        // ButtonRect is in canvas units and the mouse in window pixels, hence the conversion. The
        // ten frames leave time for the tint to finish fading.
        Input.mousePosition = canvas.CanvasToScreen(RenderTestUi.ButtonRect.center);
        Frames(10);
        Assert.Equal(RenderTestUi.ButtonHover, button.image.currentTint);

        float before = slider.value;
        Input.SetKey(KeyCode.RightArrow, true);
        // Ten frames are shorter than the key repeat delay, so the held arrow gives a single step
        // of 0.1.
        Frames(10);
        Input.SetKey(KeyCode.RightArrow, false);
        Frames(1);
        Assert.Equal(before + 0.1f, slider.value, 3);

        Assert.Equal(9, text.glyphCount);
        Assert.True(text.textSize.X < text.rectTransform.rect.width, "the sample text fits its panel");
        Assert.Equal(RenderTestUi.PanelRect, canvas.GetComponentsInChildren<Image>().First(i => i.name == "Panel").rectTransform.canvasBounds);
    }
}
