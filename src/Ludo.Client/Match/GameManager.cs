namespace Ludo.Client.Match;

/// <summary>The match controller.</summary>
public partial class GameManager
{
}
