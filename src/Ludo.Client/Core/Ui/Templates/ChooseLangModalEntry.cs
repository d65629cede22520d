using Ludo.Client.Core.Locale;
using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Templates;

/// <summary>The language picker as a modal: its own tree, with the standard entry and exit, closed through the manager.</summary>
public static class ChooseLangModalEntry
{
    public const string Name = ChooseLangModalTemplate.Name;

    public static SceneObject Build() =>
        ChooseLangModalTemplate.Build(out var panel, out var dim).With<ChooseLangModalHost>(h =>
        {
            h.container = panel;
            h.darkBackground = dim;
        });
}

/// <summary>Drives the language picker's entry and exit; the picker closes through it.</summary>
public sealed class ChooseLangModalHost : BaseModal
{
    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<ChooseLangModal>() is { } picker)
            picker.closeModal = () => CloseModal(false);
    }
}
