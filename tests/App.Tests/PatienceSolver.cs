namespace App.Tests;

/// <summary>
/// Finds a winning line of moves for a laid-out deal, so a window test can play a real deal to its end
/// by clicks. Best-first over positions (columns and cells sorted for the visited set), runs moved no
/// longer than free cells and empty columns allow for a single-card player. Cards are raw indexes 1..52:
/// groups of 13 for spades, clubs, hearts, diamonds, ace to king.
/// </summary>
internal static class PatienceSolver
{
    public enum Place
    {
        Column,
        Cell,
        Foundation,
    }

    /// <summary>One move: <paramref name="Count"/> cards from a column or cell to a foundation, column or cell.</summary>
    public readonly record struct Move(Place From, int FromIndex, Place To, int ToIndex, int Count);

    public static int Rank(int card) => (card - 1) % 13 + 1;

    public static int Suit(int card) => (card - 1) / 13;

    public static bool Red(int card) => Suit(card) >= 2;

    /// <summary>The moves from the position to a full set of foundations, or null when none was found within the budget.</summary>
    public static List<Move>? Solve(IReadOnlyList<IReadOnlyList<int>> columns, IReadOnlyList<int> cells, int budget = 400_000)
    {
        var start = new Position(columns.Select(c => c.ToList()).ToArray(), cells.Concat(Enumerable.Repeat(0, 4 - cells.Count)).ToArray(), new int[4]);
        var open = new PriorityQueue<Node, int>();
        var seen = new HashSet<string> { start.Key() };
        open.Enqueue(new Node(start, null, default), start.Score());
        while (open.TryDequeue(out var node, out _) && seen.Count < budget)
        {
            if (node.Position.Foundations.Sum() == 52) return Path(node);
            foreach (var move in node.Position.Moves())
            {
                var next = node.Position.Apply(move);
                if (!seen.Add(next.Key())) continue;
                open.Enqueue(new Node(next, node, move), next.Score());
            }
        }

        return null;
    }

    private static List<Move> Path(Node node)
    {
        var moves = new List<Move>();
        for (var n = node; n.Parent is not null; n = n.Parent) moves.Add(n.Move);
        moves.Reverse();
        return moves;
    }

    private sealed record Node(Position Position, Node? Parent, Move Move);

    private sealed class Position(List<int>[] columns, int[] cells, int[] foundations)
    {
        public List<int>[] Columns { get; } = columns;

        public int[] Cells { get; } = cells;

        /// <summary>The top rank on each suit's foundation.</summary>
        public int[] Foundations { get; } = foundations;

        public string Key() =>
            string.Join("|", Columns.Select(c => string.Join(",", c)).Order(StringComparer.Ordinal))
            + "#" + string.Join(",", Cells.Order()) + "#" + string.Join(",", Foundations);

        /// <summary>Lower is closer: cards still out, cards lying on a lower card of the column, cells taken, empty columns.</summary>
        public int Score()
        {
            var score = (52 - Foundations.Sum()) * 6;
            foreach (var column in Columns)
            {
                var lowest = int.MaxValue;
                foreach (var card in column)
                {
                    if (Rank(card) > lowest) score += 3;
                    lowest = Math.Min(lowest, Rank(card));
                }
            }

            score += Cells.Count(c => c != 0) * 2;
            score -= Columns.Count(c => c.Count == 0) * 3;
            return score;
        }

        public IEnumerable<Move> Moves()
        {
            var freeCells = Cells.Count(c => c == 0);
            var emptyColumns = Columns.Count(c => c.Count == 0);
            for (var i = 0; i < 4; i++)
                if (Cells[i] != 0 && ToFoundation(Cells[i])) yield return new Move(Place.Cell, i, Place.Foundation, Suit(Cells[i]), 1);
            for (var i = 0; i < Columns.Length; i++)
                if (Columns[i].Count > 0 && ToFoundation(Columns[i][^1])) yield return new Move(Place.Column, i, Place.Foundation, Suit(Columns[i][^1]), 1);

            for (var i = 0; i < 4; i++)
            {
                if (Cells[i] == 0) continue;
                var placedOnEmpty = false;
                for (var to = 0; to < Columns.Length; to++)
                {
                    var target = Columns[to];
                    if (target.Count == 0)
                    {
                        if (placedOnEmpty) continue;
                        placedOnEmpty = true;
                        yield return new Move(Place.Cell, i, Place.Column, to, 1);
                    }
                    else if (Fits(Cells[i], target[^1]))
                    {
                        yield return new Move(Place.Cell, i, Place.Column, to, 1);
                    }
                }
            }

            for (var from = 0; from < Columns.Length; from++)
            {
                var column = Columns[from];
                if (column.Count == 0) continue;
                var run = 1;
                while (run < column.Count && Fits(column[^run], column[^(run + 1)])) run++;
                var emptyTried = false;
                for (var to = 0; to < Columns.Length; to++)
                {
                    if (to == from) continue;
                    var target = Columns[to];
                    if (target.Count == 0)
                    {
                        // One empty column stands for all of them; a whole column moved into one gains nothing.
                        if (emptyTried) continue;
                        emptyTried = true;
                        var most = Math.Min(run, (freeCells + 1) << Math.Max(emptyColumns - 1, 0));
                        for (var count = most; count >= 1; count--)
                            if (count < column.Count) yield return new Move(Place.Column, from, Place.Column, to, count);
                        continue;
                    }

                    var limit = Math.Min(run, (freeCells + 1) << emptyColumns);
                    for (var count = 1; count <= limit; count++)
                        if (Fits(column[^count], target[^1])) yield return new Move(Place.Column, from, Place.Column, to, count);
                }

                var cell = Array.IndexOf(Cells, 0);
                if (cell >= 0) yield return new Move(Place.Column, from, Place.Cell, cell, 1);
            }
        }

        public Position Apply(Move move)
        {
            var columns = Columns.Select(c => c.ToList()).ToArray();
            var cells = (int[])Cells.Clone();
            var foundations = (int[])Foundations.Clone();
            List<int> moving;
            if (move.From == Place.Cell)
            {
                moving = [cells[move.FromIndex]];
                cells[move.FromIndex] = 0;
            }
            else
            {
                var source = columns[move.FromIndex];
                moving = source.GetRange(source.Count - move.Count, move.Count);
                source.RemoveRange(source.Count - move.Count, move.Count);
            }

            switch (move.To)
            {
                case Place.Foundation: foundations[Suit(moving[0])] = Rank(moving[0]); break;
                case Place.Cell: cells[move.ToIndex] = moving[0]; break;
                default: columns[move.ToIndex].AddRange(moving); break;
            }

            return new Position(columns, cells, foundations);
        }

        private bool ToFoundation(int card) => Foundations[Suit(card)] == Rank(card) - 1;

        private static bool Fits(int card, int onto) => Rank(onto) == Rank(card) + 1 && Red(onto) != Red(card);
    }
}
