/*
 * Draws the lobby's settings-switch pictures pixel by pixel at run time. SwitchFace paints the
 * round background and Switch the glyph that lies over it, both on a square canvas of the same
 * size. Nothing is kept between calls: a call fills a new image and ends by turning it into a
 * named sprite.
 */
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Lobby;

/// <summary>The lobby's own small pictures, drawn in code: the settings switches' icons and faces.</summary>
public static class LobbyArt
{
    /// <summary>
    /// Side of the square canvas in pixels; coordinates are fractions of it, with y growing
    /// downwards.
    /// </summary>
    const int Size = 96;

    public enum SwitchIcon { Sound, Vibration, Notification, Chat }

    /// <summary>The round face of a switch: green when on, grey when off, with a light rim.</summary>
    public static Sprite SwitchFace(bool on)
    {
        var img = new PixelImage(Size, Size);
        float c = Size / 2f;
        var face = on ? Palette.ButtonGreen : Palette.ButtonGrey;
        // The darker disc lies 3 pixels lower and is 2 wider in radius, so it shows mostly as an
        // edge beneath the face; it must be painted first.
        img.FillCircle(c, c + 3, c - 2, Palette.Darker(face, 0.35f));
        img.FillCircle(c, c, c - 4, face);
        img.FillEllipse(c, c - c * 0.45f, c * 0.55f, c * 0.22f, new Color(1, 1, 1, 0.18f));
        return img.ToSprite(on ? "lobby_switch_on" : "lobby_switch_off");
    }

    /// <summary>A switch's white icon; switched off it is crossed by a slash.</summary>
    public static Sprite Switch(SwitchIcon icon, bool on)
    {
        var img = new PixelImage(Size, Size);
        float s = Size;
        var w = Color.white;
        switch (icon)
        {
            case SwitchIcon.Sound:
                img.FillRect(s * 0.2f, s * 0.4f, s * 0.14f, s * 0.2f, w);
                // The cone starts at 0.32, inside the box that ends at 0.34, so no seam shows
                // between them.
                img.FillPolygon([(s * 0.32f, s * 0.4f), (s * 0.52f, s * 0.24f), (s * 0.52f, s * 0.76f), (s * 0.32f, s * 0.6f)], w);
                if (on)
                {
                    img.Line(s * 0.62f, s * 0.38f, s * 0.66f, s * 0.5f, s * 0.06f, w);
                    img.Line(s * 0.66f, s * 0.5f, s * 0.62f, s * 0.62f, s * 0.06f, w);
                    img.Line(s * 0.72f, s * 0.3f, s * 0.79f, s * 0.5f, s * 0.06f, w);
                    img.Line(s * 0.79f, s * 0.5f, s * 0.72f, s * 0.7f, s * 0.06f, w);
                }
                break;
            case SwitchIcon.Vibration:
                img.FillRoundedRect(s * 0.36f, s * 0.2f, s * 0.28f, s * 0.6f, s * 0.06f, w);
                img.FillRoundedRect(s * 0.41f, s * 0.27f, s * 0.18f, s * 0.4f, s * 0.02f, new Color(0, 0, 0, 0.35f));
                // The sign of the 0.05 step mirrors the zigzag outwards: 0.24 swings to 0.19, 0.76
                // to 0.81.
                foreach (var x in new[] { 0.24f, 0.76f })
                {
                    img.Line(s * x, s * 0.36f, s * (x + (x < 0.5f ? -0.05f : 0.05f)), s * 0.44f, s * 0.05f, w);
                    img.Line(s * (x + (x < 0.5f ? -0.05f : 0.05f)), s * 0.44f, s * x, s * 0.52f, s * 0.05f, w);
                    img.Line(s * x, s * 0.52f, s * (x + (x < 0.5f ? -0.05f : 0.05f)), s * 0.6f, s * 0.05f, w);
                }
                break;
            case SwitchIcon.Notification:
                img.FillCircle(s * 0.5f, s * 0.44f, s * 0.2f, w);
                img.FillRect(s * 0.3f, s * 0.44f, s * 0.4f, s * 0.18f, w);
                img.FillRoundedRect(s * 0.24f, s * 0.6f, s * 0.52f, s * 0.08f, s * 0.04f, w);
                img.FillCircle(s * 0.5f, s * 0.74f, s * 0.07f, w);
                img.FillCircle(s * 0.5f, s * 0.23f, s * 0.05f, w);
                break;
            // Chat is drawn here, as is any value without a case of its own.
            default:
                img.FillRoundedRect(s * 0.2f, s * 0.24f, s * 0.6f, s * 0.42f, s * 0.12f, w);
                img.FillPolygon([(s * 0.32f, s * 0.6f), (s * 0.46f, s * 0.6f), (s * 0.3f, s * 0.78f)], w);
                // The dots take the colour of the switched-on face, so on it they look like holes
                // in the bubble.
                foreach (var x in new[] { 0.36f, 0.5f, 0.64f })
                    img.FillCircle(s * x, s * 0.45f, s * 0.045f, Palette.ButtonGreen);
                break;
        }
        if (!on)
        {
            // The wider grey stroke goes first and leaves about 2.4 pixels on both sides of the
            // white one, which parts the slash from the white icon.
            img.Line(s * 0.2f, s * 0.2f, s * 0.8f, s * 0.8f, s * 0.12f, Palette.ButtonGrey);
            img.Line(s * 0.2f, s * 0.2f, s * 0.8f, s * 0.8f, s * 0.07f, w);
        }
        // Gives names such as "lobby_sound_off".
        return img.ToSprite("lobby_" + icon.ToString().ToLowerInvariant() + (on ? "_on" : "_off"));
    }
}
