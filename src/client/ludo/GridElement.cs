using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>One board cell: whether it is safe, and the tokens standing on it in order of arrival.</summary>
public sealed class GridElement : Component
{
    public bool CheckPoint;
    public List<Player_Ludo> Players = [];
}
