using CropSlide.Game.Level;
using static CropSlide.Tests.Levels.LevelFixtures;

namespace CropSlide.Tests.Levels;

public class BoardTests
{
    [Theory]
    // Up goes to the farther (higher) row; slides stop before walls and at the edge, never on a wall.
    [InlineData(Swipe.Up, 2, 1, new[] { 7 })]
    [InlineData(Swipe.Down, 0, 1, new[] { 1 })]
    [InlineData(Swipe.Left, 1, 0, new[] { 3 })]
    [InlineData(Swipe.Right, 1, 2, new[] { 5 })]
    public void Slide_runs_to_the_last_floor_cell_and_lists_the_cells_entered(Swipe swipe, int row, int col, int[] entered)
    {
        var board = new Board(Plus);
        var cells = new List<int>();
        Assert.Equal((row, col), board.Slide(1, 1, swipe, cells));
        Assert.Equal(entered, cells);

        // Against a wall nothing moves and nothing is entered.
        cells.Clear();
        Assert.Equal((2, 1), board.Slide(2, 1, Swipe.Left, cells));
        Assert.Empty(cells);
    }

    // Characters: digits, in list order, on floor; F the fission prop on floor; # floor; . nothing. Farthest row first.
    // Pieces are "row,col" joined by ';' in list order after the swipe; collected cells (r × col + c) in the order collected.
    [Theory]
    [InlineData(new[] { "0##." }, Swipe.Right, false, "0,2", "1,2", true)]             // to the wall, each cell collected
    [InlineData(new[] { "0##" }, Swipe.Left, false, "0,0", "", false)]                 // against the edge: no move
    [InlineData(new[] { "#..", "0##" }, Swipe.Up, false, "1,0", "3", true)]             // up is the higher row
    [InlineData(new[] { "0#1#" }, Swipe.Right, false, "0,3", "1,3", true)]             // meet at the wall: one is left; cells held are not collected again
    [InlineData(new[] { "0##", "1##" }, Swipe.Right, false, "1,2;0,2", "4,5,1,2", true)] // side by side: no merge
    [InlineData(new[] { "0#", "1." }, Swipe.Right, false, "1,1;0,0", "3", true)]      // one moves, one stays
    [InlineData(new[] { "#...", "0FF#" }, Swipe.Right, true, "0,3;1,0;0,2", "1,4,2,3", true)] // fission once: two more on free cells, the second prop does nothing
    [InlineData(new[] { "#...", "0FF#" }, Swipe.Right, false, "0,3", "1,2,3", true)]   // without a draw the prop is just a cell
    public void One_swipe_slides_collects_merges_and_splits(string[] drawing, Swipe swipe, bool fission, string piecesAfter,
        string collectedOrder, bool moved)
    {
        var (board, pieces) = Setup(drawing);
        var collected = new List<int>();
        // The draw takes the last free cell each time, so the new characters are known.
        Assert.Equal(moved, board.Play(pieces, swipe, collected, 2, fission ? n => n - 1 : null));
        Assert.Equal(piecesAfter, string.Join(";", pieces.Select(p => $"{p.row},{p.col}")));
        Assert.Equal(collectedOrder, string.Join(",", collected));
        Assert.Equal(fission, board.fissioned);

        // Without a draw and without a list of what was collected, the same swipe ends the same way.
        if (fission) return;
        var (quiet, quietPieces) = Setup(drawing);
        Assert.Equal(moved, quiet.Play(quietPieces, swipe));
        Assert.Equal(pieces, quietPieces);
        Assert.Equal(board.Left, quiet.Left);
    }

    [Fact]
    public void Only_floor_code_1_is_collected_once_but_every_non_zero_code_is_passable()
    {
        var map = Draw("S###");
        map.mapData[2] = 2;
        map.mapType_Top[1] = LevelCodes.CoverLegacyB;
        map.mapType_Top[3] = LevelCodes.GoldBall;
        var board = new Board(map);
        Assert.Equal(4, board.totalBlock); // the progress counts every non-zero cell
        Assert.Equal(3, board.Left);

        Assert.Equal(LevelCodes.Cover, board.Collect(0, 1)); // the old cover code reads as the cover
        Assert.Equal(Board.None, board.Collect(0, 1));       // once
        Assert.Equal(Board.None, board.Collect(0, 2));       // code 2: not a cell to collect
        Assert.Equal(Board.None, board.Collect(0, 4));       // outside
        Assert.Equal(2, board.Left);

        // A copy plays on its own: the original keeps what it had.
        var copy = new Board(board);
        var pieces = new List<BoardPiece> { new(0, 0) };
        Assert.True(copy.Play(pieces, Swipe.Right));
        Assert.Equal(new BoardPiece(0, 3), pieces[0]); // over the code 2 cell to the edge
        Assert.Equal(1, copy.Left);                    // the start cell was never collected
        Assert.Equal(2, board.Left);
        Assert.Equal(LevelCodes.GoldBall, board.Collect(0, 3));

        Assert.Throws<ArgumentException>(() => new Board(new Data_Map { row = 1, col = 2, mapData = new[] { 1 } }));
    }

    private sealed record Piece(string name, int row, int col, bool sliding = false) : IBoardPiece;

    [Fact]
    public void Stopped_characters_on_one_cell_give_way_to_the_latest_and_sliding_ones_wait()
    {
        var pieces = new List<Piece> { new("a", 0, 1), new("b", 0, 1, sliding: true), new("c", 0, 1), new("d", 0, 2), new("e", 0, 1) };
        var removed = new List<string>();
        int k;
        while ((k = Board.MergeVictim(pieces)) >= 0)
        {
            removed.Add(pieces[k].name);
            pieces.RemoveAt(k);
        }
        Assert.Equal(new[] { "a", "c" }, removed);
        Assert.Equal(new[] { "b", "d", "e" }, pieces.Select(p => p.name));
    }

    [Fact]
    public void A_fission_draws_only_free_floor_cells_and_happens_once()
    {
        var board = new Board(Draw("S#.", "###"));
        board.SetCollected(1, 0, true);
        var holders = new List<Piece> { new("a", 1, 0), new("b", 0, 2) };
        var splits = new List<(int r, int c, int got)>();
        var sizes = new List<int>();
        board.Fission(holders, 5, n =>
        {
            sizes.Add(n);
            return 0;
        }, (r, c, got) => splits.Add((r, c, got)));
        // Free: (0, 0), (0, 1) and (1, 1); the held and the wall cells are never drawn.
        Assert.Equal(new[] { 3, 2, 1 }, sizes);
        Assert.Equal(new[] { (0, 0, LevelCodes.Cover), (0, 1, LevelCodes.Cover), (1, 1, LevelCodes.Cover) }, splits);
        Assert.True(board.fissioned);

        board.Fission(holders, 5, _ => 0, (r, c, got) => splits.Add((r, c, got)));
        Assert.Equal(3, splits.Count);
    }

    private static (Board board, List<BoardPiece> pieces) Setup(string[] drawing)
    {
        var plain = drawing.Select(row => new string(row.Select(ch => char.IsDigit(ch) || ch == 'F' ? '#' : ch).ToArray())).ToArray();
        var map = Draw(plain);
        var found = new SortedDictionary<char, BoardPiece>();
        for (var r = 0; r < map.row; r++)
            for (var c = 0; c < map.col; c++)
            {
                var ch = drawing[map.row - 1 - r][c];
                if (ch == 'F') map.mapType_Top[r * map.col + c] = LevelCodes.Fission;
                if (char.IsDigit(ch)) found[ch] = new BoardPiece(r, c);
            }
        // As in the game: the first character's start cell is its map start, and every character's cell counts as collected.
        (map.mapStartRow, map.mapStartCol) = (found.Values.First().row, found.Values.First().col);
        var board = new Board(map);
        foreach (var p in found.Values) board.SetCollected(p.row, p.col, true);
        return (board, found.Values.ToList());
    }
}
