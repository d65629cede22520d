using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Ui.Animations;

/// <summary>
/// Scrolls its image's picture sideways without end: the texture offset is (game time × scrollX, 0).
/// The picture is drawn as two tiles side by side inside the image's rect, shifted by the offset.
/// </summary>
public class UVAnimation : Component
{
    public float scrollX = -0.3f;

    Image? selfImage;
    Image? first;
    Image? second;

    /// <summary>The main texture offset of this frame.</summary>
    public Vector2 textureOffset { get; private set; }

    protected override void Awake()
    {
        selfImage = GetComponent<Image>();
        if (selfImage == null)
            return;
        if (GetComponent<RectMask2D>() == null)
            AddComponent<RectMask2D>();
        first = AddTile("uv_tile_0");
        second = AddTile("uv_tile_1");
    }

    Image AddTile(string tileName)
    {
        var tile = new SceneObject(tileName, Place.Stretch) { new Image { raycastTarget = false } };
        gameObject.Add(tile);
        tile.SetAsFirstSibling();
        return tile.GetComponent<Image>()!;
    }

    protected override void Update()
    {
        textureOffset = new Vector2(Time.time * scrollX, 0);
        if (selfImage == null || first == null || second == null)
            return;

        // The tiles show the image's own picture and tint; the image itself only holds them.
        foreach (var tile in (ReadOnlySpan<Image>)[first, second])
        {
            tile.sprite = selfImage.sprite;
            tile.color = selfImage.color;
        }
        selfImage.enabled = false;

        // An offset u moves the picture left by u of its width, wrapping round.
        float width = transform.rect.width;
        float u = textureOffset.X - MathF.Floor(textureOffset.X);
        first.transform.anchoredPosition = new Vector2(-u * width, 0);
        second.transform.anchoredPosition = new Vector2((1 - u) * width, 0);
    }

    protected override void OnDisable()
    {
        if (selfImage != null)
            selfImage.enabled = true;
    }
}
