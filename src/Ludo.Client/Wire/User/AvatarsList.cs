namespace Ludo.Client.Wire.User;

/// <summary>The stock avatars offered by the avatar picker ("Config/avatars"), in button order.</summary>
public class AvatarsList
{
    /// <summary>Version of the list; not read.</summary>
    [WireKey("version")] public int version;
    [WireKey("options")] public string[]? avatars;
}
