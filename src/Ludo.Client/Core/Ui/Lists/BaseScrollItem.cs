using Ludo.Platform;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>A row view of a recycling list; it is moved and refilled as the list scrolls.</summary>
public abstract class BaseScrollItem : Component
{
    /// <summary>Row height in content units.</summary>
    public abstract float GetHeight();

    /// <summary>Row width in content units.</summary>
    public abstract float GetWidth();

    /// <summary>Shows the entry.</summary>
    public abstract void SetInfo(BaseScrollData data);

    /// <summary>Binds the row's own parts; called before the first <see cref="GetHeight"/> or <see cref="SetInfo"/>.</summary>
    public abstract void Initialise();
}
