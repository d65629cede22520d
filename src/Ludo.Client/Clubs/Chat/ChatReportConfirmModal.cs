/*
 * Asks for confirmation before one chat line is reported, and carries its game code and text to
 * ChatManager. Build creates the dialog's tree and connects its buttons. Initialize must then be
 * given the line, because the fields start as empty strings and Confirm sends whatever they hold.
 * Confirm reports and closes, while the close button only closes.
 */
using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Client.Core.Ui.Look;
using Ludo.Client.Core.Ui.Templates;
using Ludo.Platform;
using Ludo.Platform.Media;
using Ludo.Platform.Ui;

namespace Ludo.Client.Clubs.Chat;

/// <summary>Asks before a chat line is reported; the confirmation reports the writer and mutes that player.</summary>
public class ChatReportConfirmModal : BaseModal, IChatReportConfirmModal
{
    public const string TemplateName = "ChatReportConfirmModal";
    public const string ConfirmButton = "panel/confirm_btn";

    public string gameCode = "";
    public string message = "";
    public Text? quoted;

    /// <summary>
    /// Null arguments become empty strings, so Confirm passes on non-null values. The label is
    /// skipped while quoted is unset, but the two fields are filled either way.
    /// </summary>
    public void Initialize(string gameCode, string message)
    {
        this.gameCode = gameCode ?? "";
        this.message = message ?? "";
        if (quoted != null) quoted.text = "\u201C" + this.message + "\u201D";
    }

    public void Confirm()
    {
        // With no ChatManager available nothing is reported, yet the modal still closes.
        this.Service<ChatManager>()?.Report(gameCode, message);
        CloseModal();
    }

    public static SceneObject Build()
    {
        var close = IconButton.Build("close_btn", Place.TopRight(72, 72, x: -16, y: -16), "close", ModalLook.Red);
        return new SceneObject(TemplateName, Place.Stretch)
        {
            ModalLook.Overlay(out var dim, out var around),
            ModalLook.Panel(600, 500,
            [
                ModalLook.Label("heading", Place.Top(440, 70, y: -24), ModalLook.HeadingSize, bold: true, tag: "REPORT", color: Palette.Gold),
                ModalLook.Label("message", Place.Top(520, 120, y: -100), ModalLook.BodySize, tag: "REPORT_CONFIRM_MSG"),
                LookStyle.Value("quoted", Place.Top(520, 50, y: -236), ModalLook.BodySize - 2, bold: false, color: LookStyle.SoftText).Keep(out var quoted),
                ModalLook.Button("confirm_btn", Place.Bottom(280, 92, y: 40), ModalLook.Red, out var confirm, out _, "REPORT"),
                close,
            ]).Keep(out var panel),
        }.With<ChatReportConfirmModal>(m =>
        {
            m.Frame(panel, dim, around);
            // Initialize writes the quoted line through this reference, so it is set while the
            // tree is built.
            m.quoted = quoted.GetComponent<Text>();
            confirm.onClick.AddListener(m.Confirm);
            close.GetComponent<IconButton>()!.button!.onClick.AddListener(() => m.CloseModal());
        });
    }
}
