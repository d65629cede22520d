using System.Collections;
using System.Numerics;
using Ludo.Client.Core.Locale;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Motion;
using Ludo.Platform.Ui;

namespace Ludo.Client.Board;

/// <summary>
/// The result banner of a board: a frame and a face in the result's colour with the result's text,
/// shown over the board for <see cref="BannerTime"/> seconds. Made on its first showing.
/// </summary>
public sealed class ResultBanner(GameBoard board)
{
    public const float BannerTime = 2f;

    SceneObject? root;
    Image? frame;
    Image? face;
    Text? label;

    /// <summary>The callback of a banner still showing.</summary>
    Action? pending;

    /// <summary>The banner's object; none before its first showing.</summary>
    public SceneObject? Root => root;

    /// <summary>The result text shown now (empty while hidden).</summary>
    public string Text => root is { activeSelf: true } ? label?.text ?? "" : "";

    public Color Color => frame?.color ?? Color.clear;

    /// <summary>
    /// Shows <paramref name="text"/> (a tag or a text) in <paramref name="colour"/>, then runs
    /// <paramref name="callback"/> after the banner's time. A banner still showing hands its own
    /// callback on at once, so no caller waits for ever.
    /// </summary>
    public void Show(string text, Color colour, Action? callback)
    {
        var banner = root ??= Build();
        if (frame != null)
            frame.color = colour;
        if (face != null)
            face.color = colour;
        if (label != null)
            label.text = Tag(text);
        banner.SetActive(true);
        banner.transform.SetAsLastSibling();
        banner.GetComponent<Animator>()?.SetTrigger("winloss_trigger");
        if (banner.GetComponent<Animator>() == null)
        {
            banner.transform.localScale = new Vector3(0.6f, 0.6f, 1);
            banner.transform.ScaleTo(1, 0.35f).Ease(Ease.OutBack).SetTarget(banner);
        }
        var earlier = pending;
        pending = callback;
        earlier?.Invoke();
        board.StartCoroutine(HideAfter(callback));
    }

    /// <summary>Hides the banner at once; a callback still waiting runs at the banner's time as ever.</summary>
    public void Hide() => root?.SetActive(false);

    /// <summary>Waits the banner's time, hides it and runs the callback (once).</summary>
    public IEnumerator HideAfter(Action? callback)
    {
        yield return new WaitForSeconds(BannerTime);
        if (!ReferenceEquals(pending, callback))
            yield break;
        root?.SetActive(false);
        pending = null;
        callback?.Invoke();
    }

    SceneObject Build()
    {
        var banner = new SceneObject("winloss", Place.Centre(640, 180))
        {
            new SceneObject("1", Place.Stretch) { new Image(board.wonColor) { cornerRadius = 24, raycastTarget = false }.Keep(out var outer) },
            new SceneObject("2", Place.Fill(10)) { new Image(board.wonColor) { cornerRadius = 18, raycastTarget = false }.Keep(out var inner) },
            new SceneObject("Text", Place.Stretch) { new Text("") { fontSize = 60, bold = true, color = Color.white, raycastTarget = false }.Keep(out var text) },
        };
        frame = outer;
        face = inner;
        label = text;
        banner.SetParent(board.Stage, false);
        banner.SetActive(false);
        return banner;
    }

    /// <summary>The text of a tag in the current language (the tag itself without a table).</summary>
    public static string Tag(string tag) => LocaleManager.Instance?.GetLocaleString(tag) ?? tag;
}
