using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// The tool scene "picture-sheet": every picture drawn by code on one screen, for looking at them
/// together: the track pictures in map-table order, the layout outlines, the badges, stars, stage
/// bar pieces, the trophy and the icons, each with its name. Best seen at 1920×1080.
/// </summary>
public static class PictureSheet
{
    public const string SceneName = "picture-sheet";

    const int PictureColumns = 7;
    const float PictureWidth = 192f, PictureHeight = 108f, CaptionHeight = 16f, Gap = 8f;
    const float OutlineSize = 140f, BadgeSize = 86f, SmallSize = 64f;
    const int CaptionFont = 12;

    static readonly Color Background = new(0.1f, 0.11f, 0.13f);
    static readonly Color Caption = new(0.75f, 0.78f, 0.84f);

    public static void Build()
    {
        if (!Resources.TryGetAsset<Sprite>(Championship.BadgePrefix + 1, out _)) GamePictures.RegisterAll();
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.backgroundColor = Background;

        var canvas = UiFactory.Canvas("PictureSheet");
        canvas.referenceResolution = new Vector2(1920f, 1080f);
        UiFactory.Panel(canvas.transform, "Background", Background, 0f);
        var root = canvas.transform;

        // track pictures: a grid from the top left
        var configs = TranslateMapName.GetAllSceneNames();
        for (int i = 0; i < configs.Count; i++)
        {
            string config = TranslateMapName.ToConfigName(configs[i]);
            float x = Gap + (i % PictureColumns) * (PictureWidth + Gap);
            float y = Gap + (i / PictureColumns) * (PictureHeight + CaptionHeight + Gap);
            Place(root, config, GamePictures.TrackIconPrefix + config, x, y, PictureWidth, PictureHeight);
        }

        // outlines: three by two on the right, over a mid-grey so the dark rim shows too
        float right = Gap + PictureColumns * (PictureWidth + Gap) + 8f;
        for (int i = 0; i < TrackLayout.Names.Length; i++)
        {
            float x = right + (i % 3) * (OutlineSize + Gap), y = Gap + (i / 3) * (OutlineSize + CaptionHeight + Gap);
            UiFactory.Panel(root, "OutlineGround", new Color(0.3f, 0.36f, 0.42f), 6f)
                .At(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(OutlineSize, OutlineSize));
            Place(root, TrackLayout.Names[i], GamePictures.TrackShapePrefix + TrackLayout.Names[i], x, y, OutlineSize, OutlineSize);
        }

        // badges under the outlines, four and three
        float badgesTop = Gap + 2f * (OutlineSize + CaptionHeight + Gap) + 6f;
        for (int n = 1; n <= ChampionshipBadges.Count; n++)
        {
            int k = n - 1;
            float x = right + (k % 4) * (BadgeSize + Gap + 20f), y = badgesTop + (k / 4) * (BadgeSize + CaptionHeight + Gap);
            Place(root, "champ_badge_" + n, Championship.BadgePrefix + n, x, y, BadgeSize, BadgeSize);
        }

        // the menu pictures along the bottom
        float bottom = Gap + 5f * (PictureHeight + CaptionHeight + Gap) + 10f;
        float cursor = Gap;
        foreach (var name in GamePictures.MenuPictureNames)
        {
            bool big = name == GamePictures.EndGame;
            float size = big ? 2.4f * SmallSize : SmallSize;
            Place(root, name[(name.IndexOf('/') + 1)..], name, cursor, bottom, size, size);
            cursor += size + Gap + 40f;
        }
    }

    /// <summary>One picture with its caption below it; x and y from the top left in canvas units.</summary>
    static void Place(Transform root, string caption, string resource, float x, float y, float width, float height)
    {
        var image = UiFactory.Picture(root, caption, GamePictures.Get(resource));
        image.At(new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
        UiFactory.Label(root, caption + "Caption", caption, CaptionFont, TextAnchor.MiddleCenter, Caption)
            .At(new Vector2(0f, 1f), new Vector2(x - 20f, -(y + height)), new Vector2(width + 40f, CaptionHeight));
    }
}
