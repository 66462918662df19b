using System.Collections.Concurrent;

namespace ZorlunLaunch.Server.Ranking;

/// <summary>
/// The weekly ranking for a single server process: one order-statistic tree per week, every operation
/// O(log n) under that week's lock. <c>reachedAt</c> is kept and compared at millisecond resolution, the
/// same resolution the Redis ranking can encode, so both rank identical inputs identically.
/// </summary>
/// <remarks>
/// A week nobody has written for <c>retention</c> (35 days unless given) is dropped when the next new week
/// begins, as the Redis ranking lets its keys expire, so a server that runs for months keeps only recent weeks.
/// </remarks>
public sealed class InProcessWeeklyRanking(TimeProvider? time = null, TimeSpan? retention = null) : IWeeklyRanking
{
    private readonly ConcurrentDictionary<string, WeekIndex> _weeks = new(StringComparer.Ordinal);
    private readonly TimeProvider _time = time ?? TimeProvider.System;
    private readonly TimeSpan _retention = retention ?? TimeSpan.FromDays(35);

    private WeekIndex WeekFor(string weekKey)
    {
        if (_weeks.TryGetValue(weekKey, out var week)) return week;
        DropIdleWeeks();
        return _weeks.GetOrAdd(weekKey, static (_, now) => new WeekIndex(0) { LastWrite = now }, _time.GetUtcNow());
    }

    private void DropIdleWeeks()
    {
        var now = _time.GetUtcNow();
        foreach (var (key, week) in _weeks)
            if (now - week.LastWrite > _retention) _weeks.TryRemove(new KeyValuePair<string, WeekIndex>(key, week));
    }

    public Task SetScoreAsync(string weekKey, string characterId, long weeklyScore, DateTimeOffset reachedAt, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentException.ThrowIfNullOrEmpty(characterId);
        ct.ThrowIfCancellationRequested();
        long reachedMs = reachedAt.ToUnixTimeMilliseconds();
        while (true)
        {
            var week = WeekFor(weekKey);
            week.Set(characterId, weeklyScore, reachedMs, _time.GetUtcNow());
            // A week dropped as idle in the very moment of this write: write again into its successor.
            if (_weeks.TryGetValue(weekKey, out var current) && ReferenceEquals(current, week)) break;
        }
        return Task.CompletedTask;
    }

    public Task<long?> GetPlaceAsync(string weekKey, string characterId, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentException.ThrowIfNullOrEmpty(characterId);
        ct.ThrowIfCancellationRequested();
        return Task.FromResult(_weeks.TryGetValue(weekKey, out var week) ? week.Place(characterId) : null);
    }

    public Task<long> CountAsync(string weekKey, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ct.ThrowIfCancellationRequested();
        return Task.FromResult(_weeks.TryGetValue(weekKey, out var week) ? (long)week.Count : 0L);
    }

    public Task<IReadOnlyList<RankedEntry>> TopAsync(string weekKey, int count, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ct.ThrowIfCancellationRequested();
        IReadOnlyList<RankedEntry> top = _weeks.TryGetValue(weekKey, out var week) ? week.Top(count) : [];
        return Task.FromResult(top);
    }

    public Task RebuildAsync(string weekKey, IEnumerable<RankedEntry> entries, CancellationToken ct = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(weekKey);
        ArgumentNullException.ThrowIfNull(entries);
        // Built aside and swapped in whole, so readers never see a half-built week.
        var week = WeekIndex.Build(entries, ct);
        week.LastWrite = _time.GetUtcNow();
        if (!_weeks.ContainsKey(weekKey)) DropIdleWeeks();
        _weeks[weekKey] = week;
        return Task.CompletedTask;
    }

    /// <summary>Checks the week's tree invariants; for tests.</summary>
    internal void Verify(string weekKey)
    {
        if (_weeks.TryGetValue(weekKey, out var week)) week.Verify();
    }

    /// <summary>One week: the tree plus the id → node map, guarded by one lock.</summary>
    private sealed class WeekIndex
    {
        private readonly object _gate = new();
        private readonly RankTree _tree;
        private readonly Dictionary<string, int> _nodes;

        public WeekIndex(int capacity)
        {
            _tree = new RankTree(capacity);
            _nodes = new Dictionary<string, int>(capacity, StringComparer.Ordinal);
        }

        private WeekIndex(RankTree tree, Dictionary<string, int> nodes)
        {
            _tree = tree;
            _nodes = nodes;
        }

        private long _lastWriteTicks;

        /// <summary>When the week was last set or rebuilt.</summary>
        public DateTimeOffset LastWrite
        {
            get => new(Volatile.Read(ref _lastWriteTicks), TimeSpan.Zero);
            set => Volatile.Write(ref _lastWriteTicks, value.UtcTicks);
        }

        public int Count
        {
            get { lock (_gate) return _nodes.Count; }
        }

        public void Set(string id, long score, long reachedMs, DateTimeOffset now)
        {
            lock (_gate)
            {
                LastWrite = now;
                if (_nodes.TryGetValue(id, out int node))
                {
                    if (_tree.HasKey(node, score, reachedMs)) return;
                    _tree.Remove(node);
                    _tree.Rekey(node, score, reachedMs);
                    _tree.Insert(node);
                }
                else
                {
                    _nodes.Add(id, _tree.Insert(score, reachedMs, id));
                }
            }
        }

        public long? Place(string id)
        {
            lock (_gate)
                return _nodes.TryGetValue(id, out int node) ? _tree.RankOf(node) + 1 : null;
        }

        public RankedEntry[] Top(int count)
        {
            lock (_gate) return _tree.First(count);
        }

        public void Verify()
        {
            lock (_gate)
            {
                _tree.Verify();
                foreach (var (id, node) in _nodes)
                    if (_tree.IdOf(node) != id) throw new InvalidOperationException($"Node {node} lost its id {id}.");
            }
        }

        public static WeekIndex Build(IEnumerable<RankedEntry> entries, CancellationToken ct)
        {
            // Last entry per id wins, as if the entries had been set one after another.
            var latest = new Dictionary<string, RankedEntry>(entries.TryGetNonEnumeratedCount(out int n) ? n : 0, StringComparer.Ordinal);
            foreach (var entry in entries)
            {
                ArgumentException.ThrowIfNullOrEmpty(entry.CharacterId, nameof(entries));
                latest[entry.CharacterId] = entry;
            }
            ct.ThrowIfCancellationRequested();
            var keys = new RankTree.Key[latest.Count];
            int i = 0;
            foreach (var entry in latest.Values)
                keys[i++] = new RankTree.Key(entry.Score, entry.ReachedAt.ToUnixTimeMilliseconds(), entry.CharacterId);
            Array.Sort(keys, RankTree.KeyComparer.Instance);
            ct.ThrowIfCancellationRequested();
            var tree = RankTree.FromSorted(keys);
            var nodes = new Dictionary<string, int>(keys.Length, StringComparer.Ordinal);
            for (int k = 0; k < keys.Length; k++) nodes.Add(keys[k].Id, k + 1); // FromSorted puts key k in node k + 1
            return new WeekIndex(tree, nodes);
        }
    }
}

/// <summary>
/// An AVL tree with subtree sizes, nodes in one array (index 0 is the empty node) so a million entries
/// are a few large arrays rather than a million objects. Not thread-safe; ordered best first.
/// </summary>
internal sealed class RankTree
{
    internal readonly record struct Key(long Score, long ReachedMs, string Id);

    internal sealed class KeyComparer : IComparer<Key>
    {
        public static readonly KeyComparer Instance = new();
        public int Compare(Key a, Key b) => RankTree.Compare(a.Score, a.ReachedMs, a.Id, b.Score, b.ReachedMs, b.Id);
    }

    private struct Node
    {
        public long Score;
        public long ReachedMs;
        public string Id;
        public int Left, Right, Size;
        public int Height;
    }

    private Node[] _nodes;
    private int _root;
    private int _used; // nodes handed out so far (excluding the empty node)

    public RankTree(int capacity)
    {
        _nodes = new Node[Math.Max(capacity, 15) + 1];
    }

    /// <summary>Best first: higher score, then earlier reach, then id in ordinal order.</summary>
    internal static int Compare(long scoreA, long msA, string idA, long scoreB, long msB, string idB)
    {
        if (scoreA != scoreB) return scoreA > scoreB ? -1 : 1;
        if (msA != msB) return msA < msB ? -1 : 1;
        return string.CompareOrdinal(idA, idB);
    }

    private int Compare(int a, int b)
    {
        ref var x = ref _nodes[a];
        ref var y = ref _nodes[b];
        return Compare(x.Score, x.ReachedMs, x.Id, y.Score, y.ReachedMs, y.Id);
    }

    public static RankTree FromSorted(Key[] sorted)
    {
        var tree = new RankTree(sorted.Length);
        for (int i = 0; i < sorted.Length; i++)
        {
            ref var node = ref tree._nodes[i + 1];
            node.Score = sorted[i].Score;
            node.ReachedMs = sorted[i].ReachedMs;
            node.Id = sorted[i].Id;
        }
        tree._used = sorted.Length;
        tree._root = tree.BuildRange(1, sorted.Length);
        return tree;
    }

    // Middle of the range at the top: a perfectly balanced tree in O(n).
    private int BuildRange(int lo, int hi)
    {
        if (lo > hi) return 0;
        int mid = lo + (hi - lo) / 2;
        ref var node = ref _nodes[mid];
        node.Left = BuildRange(lo, mid - 1);
        node.Right = BuildRange(mid + 1, hi);
        Update(mid);
        return mid;
    }

    public string IdOf(int node) => _nodes[node].Id;

    public bool HasKey(int node, long score, long reachedMs) =>
        _nodes[node].Score == score && _nodes[node].ReachedMs == reachedMs;

    public int Insert(long score, long reachedMs, string id)
    {
        if (_used + 1 == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int node = ++_used;
        _nodes[node] = new Node { Score = score, ReachedMs = reachedMs, Id = id };
        Insert(node);
        return node;
    }

    /// <summary>Links a detached node (after <see cref="Remove"/> and <see cref="Rekey"/>) back in.</summary>
    public void Insert(int node)
    {
        ref var n = ref _nodes[node];
        n.Left = n.Right = 0;
        n.Size = n.Height = 1;
        _root = InsertAt(_root, node);
    }

    public void Rekey(int node, long score, long reachedMs)
    {
        _nodes[node].Score = score;
        _nodes[node].ReachedMs = reachedMs;
    }

    /// <summary>Unlinks a node; its slot and id stay, ready to be rekeyed and inserted again.</summary>
    public void Remove(int node) => _root = RemoveAt(_root, node);

    /// <summary>How many nodes rank before this one (0 for the first).</summary>
    public long RankOf(int node)
    {
        long before = 0;
        int at = _root;
        while (at != 0)
        {
            int c = Compare(node, at);
            if (c < 0) at = _nodes[at].Left;
            else if (c > 0)
            {
                before += _nodes[_nodes[at].Left].Size + 1;
                at = _nodes[at].Right;
            }
            else return before + _nodes[_nodes[at].Left].Size;
        }
        throw new InvalidOperationException("The node is not in the tree.");
    }

    public RankedEntry[] First(int count)
    {
        int total = _nodes[_root].Size;
        var result = new RankedEntry[Math.Min(count, total)];
        if (result.Length == 0) return result;
        // In-order walk with an explicit stack; an AVL tree is at most ~1.44 log2(n) deep.
        var stack = new Stack<int>(64);
        int at = _root, i = 0;
        while (i < result.Length)
        {
            while (at != 0) { stack.Push(at); at = _nodes[at].Left; }
            at = stack.Pop();
            ref var n = ref _nodes[at];
            result[i] = new RankedEntry(n.Id, n.Score, DateTimeOffset.FromUnixTimeMilliseconds(n.ReachedMs), i + 1);
            i++;
            at = n.Right;
        }
        return result;
    }

    private int InsertAt(int at, int node)
    {
        if (at == 0) return node;
        if (Compare(node, at) < 0) _nodes[at].Left = InsertAt(_nodes[at].Left, node);
        else _nodes[at].Right = InsertAt(_nodes[at].Right, node);
        return Rebalance(at);
    }

    private int RemoveAt(int at, int node)
    {
        if (at == 0) throw new InvalidOperationException("The node is not in the tree.");
        int c = Compare(node, at);
        if (c < 0) _nodes[at].Left = RemoveAt(_nodes[at].Left, node);
        else if (c > 0) _nodes[at].Right = RemoveAt(_nodes[at].Right, node);
        else
        {
            int left = _nodes[at].Left, right = _nodes[at].Right;
            if (left == 0) return right;
            if (right == 0) return left;
            // The successor node itself takes this place, so every id keeps its node index.
            right = RemoveMin(right, out int successor);
            _nodes[successor].Left = left;
            _nodes[successor].Right = right;
            return Rebalance(successor);
        }
        return Rebalance(at);
    }

    private int RemoveMin(int at, out int min)
    {
        if (_nodes[at].Left == 0)
        {
            min = at;
            return _nodes[at].Right;
        }
        _nodes[at].Left = RemoveMin(_nodes[at].Left, out min);
        return Rebalance(at);
    }

    private void Update(int at)
    {
        ref var n = ref _nodes[at];
        ref var l = ref _nodes[n.Left];
        ref var r = ref _nodes[n.Right];
        n.Size = l.Size + r.Size + 1;
        n.Height = Math.Max(l.Height, r.Height) + 1;
    }

    private int Rebalance(int at)
    {
        Update(at);
        int balance = _nodes[_nodes[at].Left].Height - _nodes[_nodes[at].Right].Height;
        if (balance > 1)
        {
            int left = _nodes[at].Left;
            if (_nodes[_nodes[left].Left].Height < _nodes[_nodes[left].Right].Height)
                _nodes[at].Left = RotateLeft(left);
            return RotateRight(at);
        }
        if (balance < -1)
        {
            int right = _nodes[at].Right;
            if (_nodes[_nodes[right].Right].Height < _nodes[_nodes[right].Left].Height)
                _nodes[at].Right = RotateRight(right);
            return RotateLeft(at);
        }
        return at;
    }

    private int RotateRight(int at)
    {
        int pivot = _nodes[at].Left;
        _nodes[at].Left = _nodes[pivot].Right;
        _nodes[pivot].Right = at;
        Update(at);
        Update(pivot);
        return pivot;
    }

    private int RotateLeft(int at)
    {
        int pivot = _nodes[at].Right;
        _nodes[at].Right = _nodes[pivot].Left;
        _nodes[pivot].Left = at;
        Update(at);
        Update(pivot);
        return pivot;
    }

    /// <summary>Checks the tree's invariants (order, sizes, heights, balance); for tests.</summary>
    internal void Verify()
    {
        int count = VerifyAt(_root, out _);
        if (count != _nodes[_root].Size) throw new InvalidOperationException("Size mismatch at the root.");
        var inOrder = new List<int>(count);
        CollectInOrder(_root, inOrder);
        for (int i = 1; i < inOrder.Count; i++)
            if (Compare(inOrder[i - 1], inOrder[i]) >= 0) throw new InvalidOperationException("In-order walk not strictly ascending.");
    }

    private void CollectInOrder(int at, List<int> into)
    {
        if (at == 0) return;
        CollectInOrder(_nodes[at].Left, into);
        into.Add(at);
        CollectInOrder(_nodes[at].Right, into);
    }

    private int VerifyAt(int at, out int height)
    {
        if (at == 0) { height = 0; return 0; }
        ref var n = ref _nodes[at];
        int size = VerifyAt(n.Left, out int lh) + VerifyAt(n.Right, out int rh) + 1;
        height = Math.Max(lh, rh) + 1;
        if (size != n.Size || height != n.Height || Math.Abs(lh - rh) > 1)
            throw new InvalidOperationException("Size, height or balance broken.");
        return size;
    }
}
