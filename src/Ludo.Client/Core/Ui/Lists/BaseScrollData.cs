using System.Numerics;

namespace Ludo.Client.Core.Ui.Lists;

/// <summary>One entry of a recycling list; the list view stores where the entry's row sits in the content.</summary>
public class BaseScrollData
{
    /// <summary>Local position of the entry's row inside the content.</summary>
    public Vector3 scrollPosition;

    public void SetScrollPoint(Vector3 pos) => scrollPosition = pos;

    public Vector3 GetScrollPoint() => scrollPosition;
}
