// The layout of a generated level, in hundredths of a world unit: the centre, the plates on its sides and cut
// corners, the attachments beside them; then the overlaps of the folded plates and the one order they allow.
public static partial class LevelGenerator
{
    /// <summary>Hundredths kept between a piece and the picture's edge.</summary>
    private const int Margin = 10;

    /// <summary>The shortest fold edge laid out (the loader needs more than 30 hundredths).</summary>
    private const int ShortestEdge = 40;

    /// <summary>
    /// A plate while the level is being laid out, in whole hundredths. Draw sets the direction and
    /// outline; Index, Waits and Others stay empty until Order fills them, and AddWaits may then
    /// lengthen Waits.
    /// </summary>
    private sealed class DraftPlate
    {
        public required DirectionRotate Direction { get; init; }

        public required List<(int X, int Y)> Outline { get; set; }

        public int Index { get; set; }

        /// <summary>
        /// Directions of plates that stand earlier in the Index order. Order and AddWaits only add
        /// earlier ones, which keeps the waits free of cycles.
        /// </summary>
        public List<DirectionRotate> Waits { get; } = [];

        public List<DirectionRotate> Others { get; } = [];

        /// <summary>
        /// Order calls this before it has chosen an Index or any waits, so the overlap proposal is
        /// given directions and outlines with both lists empty.
        /// </summary>
        public LevelFile.PlateEntry Entry() => new()
        {
            Direction = Direction,
            Index = Index,
            Outline = ToWorld(Outline),
            PlatesCheckEnable = [],
            OtherPlates = [],
        };
    }

    private sealed class DraftAttachment
    {
        public required List<(int X, int Y)> Outline { get; init; }

        public required string Colour { get; init; }

        /// <summary>
        /// One direction for a strip beside a side plate, two for a square in a free corner.
        /// </summary>
        public required List<DirectionRotate> Carriers { get; init; }
    }

    /// <summary>
    /// Plates keeps the layout sequence, sides before diagonals, while Order holds the same objects
    /// sorted by Index. A change made through one list shows in the other.
    /// </summary>
    private sealed class Draft
    {
        public required List<(int X, int Y)> Centre { get; init; }

        public List<DraftPlate> Plates { get; } = [];

        public List<DraftAttachment> Attachments { get; } = [];

        /// <summary>The plates in Index order.</summary>
        public List<DraftPlate> Order { get; set; } = [];

        /// <summary>Neighbours in the Index order whose folded plates do not overlap: each needs a wait.</summary>
        public int Gaps { get; set; }
    }

    private static readonly DirectionRotate[] Cardinals = [DirectionRotate.Left, DirectionRotate.Right, DirectionRotate.Top, DirectionRotate.Bottom];

    // Corners counter-clockwise from the bottom left; each names its diagonal and the two sides that meet there.
    private static readonly (DirectionRotate Diagonal, DirectionRotate SideA, DirectionRotate SideB, int Sx, int Sy)[] Corners =
    [
        (DirectionRotate.LeftBottom, DirectionRotate.Left, DirectionRotate.Bottom, -1, -1),
        (DirectionRotate.RightBottom, DirectionRotate.Bottom, DirectionRotate.Right, 1, -1),
        (DirectionRotate.RightTop, DirectionRotate.Right, DirectionRotate.Top, 1, 1),
        (DirectionRotate.LeftTop, DirectionRotate.Top, DirectionRotate.Left, -1, 1),
    ];

    /// <summary>
    /// Rounds to the nearest multiple of 5, so 12 gives 10 and 13 gives 15. Halves go to the even
    /// multiple: 12.5 gives 10, 17.5 gives 20.
    /// </summary>
    private static int Snap(float v) => (int)MathF.Round(v / 5f) * 5;

    /// <summary>
    /// Snapping comes after the draw, so the result can fall just outside the range: any value
    /// between 21 and 22 becomes 20. Where a bound must hold, the caller clamps again.
    /// </summary>
    private static int Between(Pcg32 random, float low, float high) => Snap(low + (high - low) * random.NextFloat());

    /// <summary>One layout drawn for the plan, or null when this draw does not fit.</summary>
    private static Draft? Draw(Pcg32 random, Plan plan, (int W, int H) size)
    {
        var hx = size.W / 2;
        var hy = size.H / 2;
        // One factor serves both axes, so the centre keeps the picture's proportions apart from
        // snapping. With hx = 400 and f = 0.4, cx is 160.
        var f = 0.36f + 0.1f * random.NextFloat();
        var cx = Snap(hx * f);
        var cy = Snap(hy * f);
        var cardinals = Cardinals.ToList();
        random.Shuffle(cardinals);
        // Plates that the four sides cannot take become diagonals. A plan of 6 plates with 1
        // diagonal gives min(4, 5) = 4 sides and so 2 cut corners.
        var cardinalCount = Math.Min(4, plan.Plates - plan.Diagonals);
        var sides = cardinals.Take(cardinalCount).ToHashSet();
        var corners = Enumerable.Range(0, 4).ToList();
        random.Shuffle(corners);
        var cut = new int[4];
        foreach (var c in corners.Take(plan.Plates - cardinalCount))
        {
            // A cut of 0 means an uncut corner. The cut runs at 45 degrees, so the minimum of 25
            // gives a fold edge of about 35 hundredths, above the 30 the loader needs.
            cut[c] = Math.Max(25, Between(random, 0.4f * Math.Min(cx, cy), 0.6f * Math.Min(cx, cy)));
        }

        var centre = new List<(int X, int Y)>();
        for (var c = 0; c < 4; c++)
        {
            var k = cut[c];
            // Counter-clockwise: the corner's point on the side arriving, then on the side leaving.
            var (ax, ay) = c switch { 0 => (-cx, -cy + k), 1 => (cx - k, -cy), 2 => (cx, cy - k), _ => (-cx + k, cy) };
            var (bx, by) = c switch { 0 => (-cx + k, -cy), 1 => (cx, -cy + k), 2 => (cx - k, cy), _ => (-cx, cy - k) };
            centre.Add((ax, ay));
            // Without a cut both points coincide. Adding the second would repeat a corner and make
            // the outline degenerate.
            if (k > 0)
            {
                centre.Add((bx, by));
            }
        }
        var draft = new Draft { Centre = centre };
        var centreWorld = ToWorld(centre);

        // The entries of cut follow the sequence of Corners, so the index found there serves for
        // both.
        int Cut(DirectionRotate diagonal) => cut[Array.FindIndex(Corners, x => x.Diagonal == diagonal)];
        (int Lo, int Hi) Span(DirectionRotate side) => side switch
        {
            DirectionRotate.Left => (-cy + Cut(DirectionRotate.LeftBottom), cy - Cut(DirectionRotate.LeftTop)),
            DirectionRotate.Right => (-cy + Cut(DirectionRotate.RightBottom), cy - Cut(DirectionRotate.RightTop)),
            DirectionRotate.Top => (-cx + Cut(DirectionRotate.LeftTop), cx - Cut(DirectionRotate.RightTop)),
            _ => (-cx + Cut(DirectionRotate.LeftBottom), cx - Cut(DirectionRotate.RightBottom)),
        };
        (int X, int Y) At(DirectionRotate side, int u, int t) => side switch
        {
            DirectionRotate.Left => (-cx - t, u),
            DirectionRotate.Right => (cx + t, u),
            DirectionRotate.Top => (u, cy + t),
            _ => (u, -cy - t),
        };
        // The coordinate u runs along the side and t outward from it, so the first two corners are
        // the fold edge on the centre's border. For Left with cx = 160, u from -50 to 50 and depth
        // 80, the strip spans x from -240 to -160. The winding differs from side to side, which
        // IsConvex allows.
        List<(int X, int Y)> Strip(DirectionRotate side, int u0, int u1, int depth) =>
            [At(side, u0, 0), At(side, u1, 0), At(side, u1, depth), At(side, u0, depth)];
        // Folds a trial outline and asks whether the result stays on the centre. The loops below
        // shrink a piece until this holds.
        bool LandsInside(DirectionRotate direction, List<(int X, int Y)> outline)
        {
            var entry = new LevelFile.PlateEntry { Direction = direction, Index = 0, Outline = ToWorld(outline), PlatesCheckEnable = [], OtherPlates = [] };
            return ConvexClip.Contains(centreWorld, ReadableOrder.FoldedFootprint(entry));
        }

        var singles = sides.ToList();
        random.Shuffle(singles);
        // Shared attachments go into free corners later, so only the remainder is given to sides,
        // at most one to each.
        var carrying = singles.Take(Math.Max(0, plan.Attachments - plan.Shared)).ToHashSet();
        foreach (var side in Cardinals.Where(sides.Contains))
        {
            var (lo, hi) = Span(side);
            var length = hi - lo;
            var horizontal = side is DirectionRotate.Left or DirectionRotate.Right;
            // Depth is limited twice: unfolded, the plate must stay within the picture; folded, it
            // must not reach past the centre's far edge. With hx = 400 and cx = 160 that is
            // min(230, 310) = 230.
            var room = Math.Min((horizontal ? hx - cx : hy - cy) - Margin, 2 * (horizontal ? cx : cy) - Margin);
            var depth = Between(random, 0.55f * room, room);
            int u0, u1;
            (int A0, int A1)? piece = null;
            if (carrying.Contains(side) && length >= 2 * ShortestEdge + 20)
            {
                var plateLength = Math.Max(ShortestEdge, Between(random, 0.5f * length, 0.65f * length));
                // The plate and its attachment share the side. A length of 200 gives a plate of
                // 100 to 130 and a piece of 70. A length of 100 gives a piece of at most 35, too
                // short, so the plate takes the whole side and no attachment is added.
                var pieceLength = Math.Min(length - plateLength, Snap(0.35f * length));
                if (pieceLength >= ShortestEdge)
                {
                    var plateFirst = random.Chance(0.5f);
                    (u0, u1) = plateFirst ? (lo, lo + plateLength) : (hi - plateLength, hi);
                    piece = plateFirst ? (u1, u1 + pieceLength) : (u0 - pieceLength, u0);
                }
                else
                {
                    (u0, u1) = (lo, hi);
                }
            }
            else
            {
                var plateLength = Math.Max(ShortestEdge, Between(random, 0.55f * length, length));
                // Raising the length to ShortestEdge may overshoot a short side, so it is cut back
                // here. That also keeps the upper bound of the clamp below from going negative;
                // the length test further down rejects the short side.
                plateLength = Math.Min(plateLength, length);
                var offset = Between(random, 0f, length - plateLength);
                offset = Math.Clamp(offset, 0, length - plateLength);
                (u0, u1) = (lo + offset, lo + offset + plateLength);
            }
            if (u1 - u0 < ShortestEdge)
            {
                return null;
            }
            // Only the depth shrinks, in steps of 10; the fold edge stays put. If no depth of at
            // least ShortestEdge fits, the whole draw is given up.
            while (depth >= ShortestEdge && !LandsInside(side, Strip(side, u0, u1, depth)))
            {
                depth -= 10;
            }
            if (depth < ShortestEdge)
            {
                return null;
            }
            draft.Plates.Add(new DraftPlate { Direction = side, Outline = Strip(side, u0, u1, depth) });
            if (piece is { } p)
            {
                var pieceDepth = Math.Max(30, Between(random, 0.4f * depth, 0.9f * depth));
                // Shrinks like the plate above, but running out of depth here does not reject the
                // draw.
                while (pieceDepth > 30 && !LandsInside(side, Strip(side, p.A0, p.A1, pieceDepth)))
                {
                    pieceDepth -= 10;
                }
                draft.Attachments.Add(new DraftAttachment
                {
                    Outline = Strip(side, p.A0, p.A1, pieceDepth),
                    Colour = random.Pick(Colours),
                    Carriers = [side],
                });
            }
        }

        for (var c = 0; c < 4; c++)
        {
            var k = cut[c];
            if (k == 0)
            {
                continue;
            }
            var (diagonal, _, _, sx, sy) = Corners[c];
            // The cut's two ends, and the way out of the picture's middle.
            (int X, int Y) p1 = (sx * cx, sy * (cy - k));
            (int X, int Y) p2 = (sx * (cx - k), sy * cy);
            var room = Math.Min(hx - cx, hy - cy) - Margin;
            var o = Between(random, 0.5f * room, 0.95f * room);
            // Pushes the cut edge outward by the same offset on both axes. That is at right angles
            // to a 45 degree cut, so the plate is a rectangle whose depth is the offset times √2:
            // an offset of 60 gives about 85.
            List<(int X, int Y)> Corner(int offset) => [p1, p2, (p2.X + sx * offset, p2.Y + sy * offset), (p1.X + sx * offset, p1.Y + sy * offset)];
            while (o >= 25 && !LandsInside(diagonal, Corner(o)))
            {
                o -= 5;
            }
            if (o < 25)
            {
                return null;
            }
            draft.Plates.Add(new DraftPlate { Direction = diagonal, Outline = Corner(o) });
        }

        // An attachment carried by two plates sits in a corner that no diagonal cuts, between its two side plates.
        var shared = 0;
        // Both neighbouring sides must have a plate, since both will carry the attachment.
        var freeCorners = Enumerable.Range(0, 4).Where(c => cut[c] == 0 && sides.Contains(Corners[c].SideA) && sides.Contains(Corners[c].SideB)).ToList();
        random.Shuffle(freeCorners);
        foreach (var c in freeCorners)
        {
            if (shared >= plan.Shared)
            {
                break;
            }
            var (_, a, b, sx, sy) = Corners[c];
            const int gap = 10;
            var roomX = hx - Margin - cx - gap;
            var roomY = hy - Margin - cy - gap;
            var side = Between(random, 0.5f * Math.Min(roomX, roomY), 0.8f * Math.Min(roomX, roomY));
            // A corner with too little room is skipped and the draw goes on, so a draft may hold
            // fewer shared attachments than planned.
            if (side < ShortestEdge)
            {
                continue;
            }
            var x0 = cx + gap + Between(random, 0f, roomX - side);
            var y0 = cy + gap + Between(random, 0f, roomY - side);
            // Snapping can push the square past its room, so it is clamped between the gap beside
            // the centre and the picture's margin.
            x0 = Math.Clamp(x0, cx + gap, hx - Margin - side);
            y0 = Math.Clamp(y0, cy + gap, hy - Margin - side);
            var carriers = new List<DirectionRotate> { a, b };
            random.Shuffle(carriers);
            // The position is worked out for the top right corner and mirrored by sx and sy.
            List<(int X, int Y)> square = [(sx * x0, sy * y0), (sx * (x0 + side), sy * y0), (sx * (x0 + side), sy * (y0 + side)), (sx * x0, sy * (y0 + side))];
            draft.Attachments.Add(new DraftAttachment { Outline = square, Colour = random.Pick(Colours), Carriers = carriers });
            shared++;
        }

        // Must come last, as overlaps can be found only when all plates have their final outlines.
        Order(random, draft);
        return draft;
    }

    /// <summary>
    /// Sets the Index order: of the orders that leave fewest neighbours without an overlap between them, the
    /// first in a shuffled search. Overlapping plates list each other; each neighbour pair without an overlap
    /// gets a wait, so every pair of neighbours is ordered and exactly one folding order passes.
    /// </summary>
    private static void Order(Pcg32 random, Draft draft)
    {
        var plates = draft.Plates;
        var n = plates.Count;
        var proposal = OverlapProposal.Propose(plates.Select(p => p.Entry()).ToList());
        var overlap = new bool[n, n];
        for (var i = 0; i < n; i++)
        {
            foreach (var d in proposal[i])
            {
                // Turns directions into positions in Plates. The lookup is unambiguous because
                // Draw gives each direction to one plate at most.
                overlap[i, plates.FindIndex(p => p.Direction == d)] = true;
            }
        }
        // The search tries plates in this shuffled sequence, which decides between orders with
        // equally few gaps.
        var candidates = Enumerable.Range(0, n).ToList();
        random.Shuffle(candidates);
        var best = new List<int>();
        var bestGaps = int.MaxValue;
        var path = new List<int>(n);
        var used = new bool[n];
        // Depth-first search over all orders, where gaps counts the neighbours on the path so far
        // that do not overlap. If A overlaps B and B overlaps C, the order A, B, C costs 0 and A,
        // C, B costs 1.
        void Walk(int gaps)
        {
            // Gaps never shrink as a path grows, so a path that already equals the best can be
            // dropped. The first order found with a given count therefore stays.
            if (gaps >= bestGaps)
            {
                return;
            }
            if (path.Count == n)
            {
                bestGaps = gaps;
                // A copy is needed because path is emptied again as the search backs out.
                best = [.. path];
                return;
            }
            foreach (var i in candidates)
            {
                if (used[i])
                {
                    continue;
                }
                var gap = path.Count > 0 && !overlap[path[^1], i] ? 1 : 0;
                used[i] = true;
                path.Add(i);
                Walk(gaps + gap);
                path.RemoveAt(path.Count - 1);
                used[i] = false;
                // Nothing beats zero gaps, so the search stops. The test comes after path and used
                // have been restored.
                if (bestGaps == 0)
                {
                    return;
                }
            }
        }
        Walk(0);
        draft.Order = best.Select(i => plates[i]).ToList();
        draft.Gaps = bestGaps;
        for (var k = 0; k < n; k++)
        {
            // Index counts from 1.
            draft.Order[k].Index = k + 1;
        }
        for (var i = 0; i < n; i++)
        {
            for (var j = 0; j < n; j++)
            {
                if (i != j && overlap[i, j])
                {
                    plates[i].Others.Add(plates[j].Direction);
                }
            }
        }
        for (var k = 1; k < n; k++)
        {
            var earlier = draft.Order[k - 1];
            var later = draft.Order[k];
            // Relies on Others being complete from the loop above. In an order A, B, C where only
            // A and B overlap, C gets a wait for B and B gets none.
            if (!later.Others.Contains(earlier.Direction))
            {
                later.Waits.Add(earlier.Direction);
            }
        }
    }

    /// <summary>Adds waits up to <paramref name="target"/>, each on a later plate for an earlier one, so the Index order still folds.</summary>
    private static void AddWaits(Pcg32 random, Draft draft, int target)
    {
        var order = draft.Order;
        // The waits Order has set count toward the target, so nothing is added if they already
        // reach it.
        var count = order.Sum(p => p.Waits.Count);
        var pairs = new List<(int Earlier, int Later)>();
        for (var i = 0; i < order.Count; i++)
        {
            for (var j = i + 1; j < order.Count; j++)
            {
                pairs.Add((i, j));
            }
        }
        // The shuffle varies which pairs are taken within each of the two groups that the sort
        // below makes.
        random.Shuffle(pairs);
        // A wait across a neighbour pair that already overlaps settles that pair outright; farther pairs go first.
        pairs.Sort((x, y) => (x.Later - x.Earlier > 1 ? 0 : 1).CompareTo(y.Later - y.Earlier > 1 ? 0 : 1));
        foreach (var (i, j) in pairs)
        {
            if (count >= target)
            {
                break;
            }
            var later = order[j];
            // A plate holds at most two waits, including one from Order, so the total may stay
            // below target. Four plates can take at most 0 + 1 + 2 + 2 = 5.
            if (later.Waits.Count >= 2 || later.Waits.Contains(order[i].Direction))
            {
                continue;
            }
            later.Waits.Add(order[i].Direction);
            count++;
        }
    }
}
