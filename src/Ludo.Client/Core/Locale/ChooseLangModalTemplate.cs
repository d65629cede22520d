/*
 * Builds the language picker's object tree in code: a dimming overlay, then a panel holding a
 * heading, one button per entry of ChooseLangPicker.LangCodes and a save button. The buttons go
 * both into the tree and, at the end, into the ChooseLangModal on the root, which attaches the
 * click handlers when it wakes. Object names carry data here, because the modal reads a language's
 * code from its button's object.
 */
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Core.Locale;

/// <summary>The scene tree of the language picker (template "ChooseLangModal").</summary>
public static class ChooseLangModalTemplate
{
    public const string Name = "ChooseLangModal";
    public const string SaveButton = "save_btn";
    public const string HeadingTag = "CHOOSE_LANGUAGE";

    /// <summary>Each language named in its own language and script.</summary>
    public static readonly IReadOnlyDictionary<string, string> NativeNames = new Dictionary<string, string>
    {
        ["en"] = "English",
        ["ur"] = "\u0627\u0631\u062F\u0648",
        ["ar"] = "\u0627\u0644\u0639\u0631\u0628\u064A\u0629",
        ["nl"] = "Nederlands",
        ["pt"] = "Portugu\u00EAs",
        ["es"] = "Espa\u00F1ol",
        ["in"] = "Bahasa Indonesia",
    };

    const float ButtonHeight = 84;
    /// <summary>
    /// Rows repeat every 102 units (84 + 18). Seven rows, one per entry of NativeNames, take 696 of
    /// the 720 that the panel leaves the list (1000 - 130 - 150); an eighth would need 798.
    /// </summary>
    const float ButtonGap = 18;

    public static SceneObject Build() => Build(out _, out _);

    /// <summary>The picker's tree, with the panel and the dimming image a modal around it drives.</summary>
    public static SceneObject Build(out RectTransform panel, out Image dim)
    {
        var list = new SceneObject("langs", Place.Fill(top: 130, bottom: 150, left: 60, right: 60));
        var buttons = new List<Button>();
        var codes = ChooseLangPicker.LangCodes;
        for (int i = 0; i < codes.Count; i++)
        {
            var code = codes[i];
            var name = new AnyLangSupport { secondaryFont = true };
            // A code without an entry in NativeNames throws KeyNotFoundException here, so a new
            // language needs both.
            name.SetLangText(NativeNames[code]); // shown, with its script's font, once the label wakes
            var button = new Button();
            buttons.Add(button);
            // The object's name must stay the bare code: the modal passes it on as the chosen
            // language and matches it when enabling or recolouring buttons. Offsets run downwards,
            // so row 2 sits at y = -204.
            list.Add(new SceneObject(code, Place.TopStrip(ButtonHeight, y: -i * (ButtonHeight + ButtonGap)))
            {
                // Same colour as the modal's default enabledColor; SetLangButton repaints this
                // image as the choice changes.
                new Image(Color.FromHex("#2EAD4B")) { cornerRadius = 12 },
                button,
                new SceneObject("label", Place.Stretch)
                {
                    new Text { fontSize = 32, bold = true, color = Color.white },
                    name,
                },
            });
        }

        var save = new Button();
        var root = new SceneObject(Name, Place.Stretch)
        {
            new SceneObject("overlay", Place.Stretch) { new Image(new Color(0, 0, 0, 0.6f)).Keep(out dim) },
            new SceneObject("panel", Place.Centre(600, 1000))
            {
                // Opaque, so the settings beneath do not show through the list.
                new Image(ModalLook.PanelBack) { cornerRadius = ModalLook.PanelRadius },
                new SceneObject("heading", Place.Top(560, 70, y: -30))
                {
                    new Text(HeadingTag) { fontSize = 44, bold = true, color = Color.white },
                    new Locale(),
                },
                list,
                new SceneObject(SaveButton, Place.Bottom(240, 84, y: 40))
                {
                    new Image(Color.FromHex("#8A8A99")) { cornerRadius = 12 },
                    save,
                    new SceneObject("label", Place.Stretch)
                    {
                        new Text("SAVE") { fontSize = 32, bold = true, color = Color.white },
                        new Locale(),
                    },
                },
            }.Keep(out var panelObject),
        }.With<ChooseLangModal>(m =>
        {
            // Must happen before the modal's Awake, which adds listeners just to the buttons it
            // finds then.
            m.langBtns.AddRange(buttons);
            m.saveBtn = save;
        });
        panel = panelObject.transform;
        return root;
    }
}
