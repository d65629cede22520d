using Ludo.Client.Core;
using Ludo.Client.Core.Ui;
using Ludo.Platform;
using Ludo.Platform.Ui;

namespace Ludo.Client.Account;

/// <summary>The level-up pop-up: the level reached, its title, and a button that closes it.</summary>
public class LevelupModal : BaseModal
{
    public const string TemplateName = "LevelupModal";

    /// <summary>The title of the level reached.</summary>
    public Text? signature;

    /// <summary>The number of the level reached.</summary>
    public Text? level;

    /// <summary>The sound of the pop-up's design; the effect "new_level" is what plays.</summary>
    public string? levelup;

    public Button? okBtn;

    protected override void Awake()
    {
        base.Awake();
        okBtn?.onClick.AddListener(OnOkBtn);
    }

    public void Initialize(int levelReached)
    {
        if (level is not null) level.text = levelReached.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (signature is not null) signature.text = this.Service<ConfigManager>()?.GetSignForLevel(levelReached) ?? "";
        this.Service<AudioManager>()?.PlayEffect("new_level", 1);
    }

    public void OnOkBtn() => CloseModal();
}
