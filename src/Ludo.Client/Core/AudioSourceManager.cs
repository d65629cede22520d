using Ludo.Platform;

namespace Ludo.Client.Core;

/// <summary>A designer's hook on objects that carry their own audio source; <see cref="Hide"/> does nothing.</summary>
public class AudioSourceManager : Component
{
    public void Hide() { }
}
