using System.Numerics;
using Korvine.Engine;

namespace Korvine.Client.Ludo;

/// <summary>Where a token sits on a cell shared with others: an offset from the cell's centre and a scale.</summary>
public readonly record struct LayoutSlot(Vector2 localPosition, Vector2 localScale);

/// <summary>Lays out the tokens standing on one cell, by how many there are.</summary>
public sealed class SetChild : Component
{
    public List<LayoutSlot> OnePlayer = [], TwoPlayer = [], ThreePlayer = [], FourPlayer = [], FivePlayer = [], SixPlayer = [];
    public static SetChild? Instance { get; private set; }
    public bool ISCheckGrid;
    public GridElement? CheckGrid;

    protected override void OnEnable() => Instance = this;
    protected override void OnDisable() { if (Instance == this) Instance = null; }

    List<LayoutSlot> SlotsFor(int n) => n switch
    {
        1 => OnePlayer,
        2 => TwoPlayer,
        3 => ThreePlayer,
        4 => FourPlayer,
        5 => FivePlayer,
        _ => SixPlayer,
    };

    public void SetGridChild(GridElement grid)
    {
        var children = grid.node.Children;
        var n = children.Count;
        if (n == 0) return;
        if (n <= 6)
        {
            var slots = SlotsFor(n);
            for (var k = 0; k < n; k++)
            {
                var token = children[k].GetComponent<Player_Ludo>();
                if (token == null) continue;
                token.SetLocalPosition(slots[k].localPosition);
                token.SetScale(slots[k].localScale);
            }
            return;
        }
        // Crowded: one pile per seat on the four-token slots, later arrivals stepped up.
        var taken = new int[4];
        for (var k = n - 1; k >= 0; k--)
        {
            var token = children[k].GetComponent<Player_Ludo>();
            if (token == null) continue;
            var s = token.PlayerID;
            if (s is < 0 or > 3) continue;
            var slot = FourPlayer[s];
            var y = s switch
            {
                0 => 21f,
                1 => 21f + 5 * taken[1],
                _ => -21f + 5 * taken[s],
            };
            taken[s]++;
            token.SetLocalPosition(new Vector2(slot.localPosition.X, y));
            token.SetScale(slot.localScale);
        }
    }
}
