/*
 * Checks small scene helpers by building game objects in code, stepping the engine with Frames and
 * reading the state the components leave behind. Component fields are filled in after AddComponent
 * and before the next Frames call, so the work under test has to happen in that frame or later;
 * the slider test is the exception, driven by an event alone. The quality level and the language
 * pack are static state, so the tests that depend on them set them before they run a frame.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests;

public sealed class SceneHelperTests : GameTest
{
    /// <summary>
    /// The match is case-sensitive and may fall anywhere in the name: "nightDocks" counts,
    /// "Gameplay_Night" does not.
    /// </summary>
    [Theory]
    [InlineData("Gameplay_night", true)]
    [InlineData("nightDocks", true)]
    [InlineData("Gameplay_Night", false)]
    [InlineData("Gameplay_NIGHT", false)]
    [InlineData("Gameplay", false)]
    public void Night_objects_exist_only_where_the_scene_name_says_night(string sceneName, bool kept)
    {
        // Filled in by the scene's build callback, so it stays null until the loaded scene has
        // been built.
        GameObject? lamp = null;
        SceneManager.Register(sceneName, 50, () =>
        {
            lamp = new GameObject("Lamp");
            lamp.AddComponent<DisableDuringDay>();
        });
        SceneManager.LoadScene(sceneName);
        Frames(1);
        Assert.Equal(kept, lamp!.activeSelf);
    }

    [Fact]
    public void Attached_objects_ride_on_the_cars_pivot_with_their_own_local_pose()
    {
        var car = new GameObject("Car") { tag = Tags.Car };
        // With car and pivot unrotated the offsets simply add up: (20, 0, 5) + (0, 0.3, 0) + (1,
        // 2, 3) = (21, 2.3, 8).
        car.transform.position = new Vector3(20f, 0f, 5f);
        var pivot = new GameObject(AttachToCar.PivotName, car.transform);
        pivot.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var sign = new GameObject("Sign");
        sign.transform.localPosition = new Vector3(1f, 2f, 3f);
        sign.transform.localRotation = MathX.AngleAxis(30f, Vector3.UnitY);
        sign.AddComponent<AttachToCar>();
        Frames(1);

        Assert.Same(pivot.transform, sign.transform.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), sign.transform.localPosition);
        Assert.Equal(new Vector3(21f, 2.3f, 8f), sign.transform.position);
        // No frame runs between this move and the check, so the sign must follow through its
        // parent link and not through a per-frame copy: z goes from 8 to -2.
        car.transform.position += new Vector3(0f, 0f, -10f);
        Assert.Equal(new Vector3(21f, 2.3f, -2f), sign.transform.position);
    }

    [Fact]
    public void An_attached_object_without_a_car_stays_and_says_why()
    {
        var sign = new GameObject("Sign");
        sign.AddComponent<AttachToCar>();
        Frames(1);
        Assert.Null(sign.transform.parent);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains("AttachToCar"));
    }

    [Fact]
    public void The_animation_helpers_drive_their_parameters_every_frame()
    {
        // Both animators share this controller, yet the offsets 0.25 and 0.6 are read back
        // separately, so parameter values belong to the animator.
        var controller = new AnimatorController().AddParameter(AnimHelper.SpeedParameter).AddParameter(AnimHelper.OffsetParameter);
        var birds = new GameObject("Birds");
        var animator = birds.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var helper = birds.AddComponent<AnimHelper>();
        helper.speed = 1.7f;
        helper.offset = 0.25f;
        var flag = new GameObject("Flag");
        var flagAnimator = flag.AddComponent<Animator>();
        flagAnimator.runtimeAnimatorController = controller;
        flag.AddComponent<AnimOffsetHelper>().animCycleOffset = 0.6f;
        Frames(1);

        Assert.Equal(1.7f, animator.GetFloat(AnimHelper.SpeedParameter));
        Assert.Equal(0.25f, animator.GetFloat(AnimHelper.OffsetParameter));
        Assert.Equal(0.6f, flagAnimator.GetFloat(AnimHelper.OffsetParameter));

        // A change made after the first frame must still arrive, which a helper that wrote its
        // values only once would miss.
        helper.speed = 0.5f;
        Frames(1);
        Assert.Equal(0.5f, animator.GetFloat(AnimHelper.SpeedParameter));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Birds_fly_only_above_the_engines_second_preset(int preset, bool flying)
    {
        // The preset has to be in place before the birds' first frame, where they decide whether
        // to stay enabled.
        QualitySettings.SetQualityLevel(preset);
        var birds = new GameObject("Birds").AddComponent<BirdsBehaviour>();
        Frames(1);
        Assert.Equal(flying, birds.enabled);
        if (flying) Assert.Contains(birds.birdTimer, new[] { 2f, 3f, 4f });
    }

    [Fact]
    public void Bird_delays_are_two_three_or_four_seconds()
    {
        // At preset 3 the birds stay enabled and draw a delay.
        QualitySettings.SetQualityLevel(3);
        var seen = new HashSet<float>();
        // The delay is drawn at random, so one bird proves little. If the three values are equally
        // likely, the chance that 60 birds miss one is about 3 × (2/3)^60, far below one in a
        // billion. Comparing sets also catches a stray fourth value.
        for (int i = 0; i < 60; i++)
        {
            var birds = new GameObject("Birds").AddComponent<BirdsBehaviour>();
            Frames(1);
            seen.Add(birds.birdTimer);
        }
        Assert.Equal(new HashSet<float> { 2f, 3f, 4f }, seen);
    }

    static Text Label(string name) => new GameObject(name).AddComponent<Text>();

    /// <summary>
    /// An id without a translation stands in for its own text and still goes through the pattern,
    /// hence "TID_NOWHERE:".
    /// </summary>
    [Theory]
    [InlineData("TID_LAPS", "{0}:", "Laps:")]
    [InlineData("TID_LAPS", "- {0} -", "- Laps -")]
    [InlineData("TID_NOWHERE", "{0}:", "TID_NOWHERE:")]
    public void Labels_show_their_translation_once_set_into_their_pattern(string id, string pattern, string shown)
    {
        LanguagePack.StringTranslations = new Dictionary<string, string> { ["TID_LAPS"] = "Laps" };
        var plain = Label("Plain");
        plain.gameObject.AddComponent<SetLabelText>().stringID = id;
        var added = Label("Added");
        var withAdd = added.gameObject.AddComponent<SetLabelTextWithAdd>();
        withAdd.stringID = id;
        withAdd.addedSigns = pattern;
        Frames(1);

        Assert.Equal(id == "TID_LAPS" ? "Laps" : id, plain.text);
        Assert.Equal(shown, added.text);

        // a later change of language does not reach them
        LanguagePack.StringTranslations = new Dictionary<string, string> { ["TID_LAPS"] = "Runden" };
        Frames(1);
        Assert.Equal(shown, added.text);
    }

    [Fact]
    public void Screens_up_before_the_language_pack_show_english_then_switch_once_it_loads()
    {
        LanguagePack.StringTranslations = null;
        // A null pack means nothing is loaded yet, so the component waits. The English text is
        // assigned after On and is what remains if no translation turns up; the third argument is
        // appended only to a translation that was found.
        var known = TranslatedLabel.On(Label("Known"), "TID_LOADING", "  (Esc)");
        known.text = "Loading…";
        var unknown = TranslatedLabel.On(Label("Unknown"), "TID_NOWHERE");
        unknown.text = "Escape goes back";
        Frames(2);
        Assert.Equal("Loading…", known.text);

        LanguagePack.StringTranslations = new Dictionary<string, string> { ["TID_LOADING"] = "Wird geladen..." };
        Frames(1);
        Assert.Equal("Wird geladen...  (Esc)", known.text);
        Assert.Equal("Escape goes back", unknown.text);     // no such text: the English stays
        Assert.False(known.GetComponent<TranslatedLabel>()!.enabled);

        known.text = "changed by the screen";                 // it has done its work and stays out of the way
        Frames(1);
        Assert.Equal("changed by the screen", known.text);
    }

    [Fact]
    public void A_broken_pattern_shows_the_plain_translation_and_is_logged()
    {
        LanguagePack.StringTranslations = new Dictionary<string, string> { ["TID_LAPS"] = "Laps" };
        var label = Label("Added");
        var withAdd = label.gameObject.AddComponent<SetLabelTextWithAdd>();
        withAdd.stringID = "TID_LAPS";
        // Only one value is supplied, so {0} is the only slot that can be filled and {1} makes the
        // formatting fail.
        withAdd.addedSigns = "{1} laps";
        Frames(1);
        Assert.Equal("Laps", label.text);
        Assert.Contains(Logged(LogLevel.Warning), m => m.Contains("{1} laps"));
    }

    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(12f, "12")]
    [InlineData(0.25f, "0.25")]
    [InlineData(-3.75f, "-3.75")]
    [InlineData(0.1f, "0.1")]
    public void A_slider_value_shows_in_its_shortest_form(float value, string shown)
    {
        var helper = new GameObject("Value").AddComponent<ShowSliderValTxt>();
        helper.textVal = Label("Text");
        var slider = new GameObject("Slider").AddComponent<Slider>();
        // The range is widened first so that values such as -3.75 and 12 lie inside it.
        slider.minValue = -10f;
        slider.maxValue = 20f;
        // Must be attached before the value is set, because the change event is what writes the
        // text; no frame is run here.
        slider.onValueChanged.AddListener(helper.UpdateText);
        slider.value = value;
        Assert.Equal(shown, helper.textVal.text);
    }
}
