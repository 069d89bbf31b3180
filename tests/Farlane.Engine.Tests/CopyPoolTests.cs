/*
 * Checks that a CopyPool hands out the copy a plain scan of its list would find: the first one
 * neither destroyed nor active in the hierarchy. Road builds five copies on two pieces, all in
 * use; the tests then change flags, parents or pieces and compare Take with the scan or with a
 * known copy. Take only picks a copy, which is in use once the caller makes it active in the
 * scene, so a repeated Take gives the same one. Further tests cover the counts, the hooks, copies
 * shared between pools and a pool moved to a new list.
 */
namespace Farlane.Engine.Tests;

public class CopyPoolTests
{
    /// <summary>What the pool must hand out: the first copy of the list that is not in the scene.</summary>
    private static SceneObject? FirstFreeByScan(List<SceneObject> copies) =>
        copies.FirstOrDefault(c => !c.IsDestroyed && !c.ActiveInHierarchy);

    private sealed class Road
    {
        public readonly Fixture F = new();
        public readonly List<SceneObject> Copies = new();
        public readonly SceneObject A;
        public readonly SceneObject B;
        public readonly CopyPool Pool;

        /// <summary>Copies 0 to 2 on piece A, 3 and 4 on piece B, all in use.</summary>
        public Road()
        {
            A = F.Object("a");
            B = F.Object("b");
            for (int i = 0; i < 5; i++)
            {
                Copies.Add(F.Object($"copy{i}", parent: i < 3 ? A : B));
            }

            Pool = new CopyPool(Copies);
        }

        /// <summary>
        /// Gives -1 both for no copy and for one outside the list, so an expected -1 stands for a
        /// take that found nothing free.
        /// </summary>
        public int Index(SceneObject? copy) => copy == null ? -1 : Copies.IndexOf(copy);

        /// <summary>Takes a copy and puts it in the scene, as an owner places it.</summary>
        public int Place()
        {
            SceneObject? c = Pool.Take();
            // On a miss nothing is switched on and the result is -1. The flag alone puts a copy in
            // use only while its piece is on as well.
            c?.SetActive(true);
            return Index(c);
        }
    }

    /// <summary>
    /// Each digit is one copy's own flag, each letter a piece that is off. With "11101" and "b",
    /// copy 3 is off by itself and copy 4 through its piece, so 3 is due; with "11011" and "b",
    /// copy 2 comes before both.
    /// </summary>
    [Theory]
    [InlineData("11111", "", -1)]
    [InlineData("01111", "", 0)]
    [InlineData("11011", "", 2)]
    [InlineData("10101", "", 1)]
    [InlineData("11110", "", 4)]
    [InlineData("11111", "a", 0)]
    [InlineData("11111", "b", 3)]
    [InlineData("11101", "b", 3)]
    [InlineData("11110", "b", 3)]
    [InlineData("11011", "b", 2)]
    [InlineData("00000", "ab", 0)]
    public void TakesTheCopyAScanWouldTake(string inUse, string piecesOff, int expected)
    {
        // Once with the pool made before the changes (it must be told of them), once after (it reads them).
        for (int before = 0; before < 2; before++)
        {
            var r = new Road();
            if (before == 0)
            {
                // All five copies are still in use, so this take misses, and anything the pool
                // remembers from it is out of date once the flags below change.
                Assert.Equal(-1, r.Index(r.Pool.Take()));
            }

            for (int i = 0; i < inUse.Length; i++)
            {
                r.Copies[i].SetActive(inUse[i] == '1');
            }

            r.A.SetActive(!piecesOff.Contains('a'));
            r.B.SetActive(!piecesOff.Contains('b'));
            CopyPool pool = before == 0 ? r.Pool : new CopyPool(r.Copies);

            SceneObject? taken = pool.Take();
            Assert.Same(FirstFreeByScan(r.Copies), taken);
            // The fixed index catches the case where the scan and the pool are wrong in the same
            // way.
            Assert.Equal(expected, r.Index(taken));

            // A take that is not placed hands the same copy out again.
            Assert.Same(taken, pool.Take());
        }
    }

    [Fact]
    public void APieceSwitchedOffFreesThePooledCopiesOnIt()
    {
        var r = new Road();
        SceneObject ground = r.F.Object("ground");
        // Ground is now two levels above copies 0 to 2, while piece B stays outside it.
        r.A.SetParent(ground);
        Assert.Null(r.Pool.Take());

        // Two levels up: the copies' own flags stay on, yet they are free.
        ground.SetActive(false);
        Assert.All(r.Copies.Take(3), c => Assert.True(c.ActiveSelf));

        // Each one taken is placed on piece B, which is in the scene: in use again.
        var taken = new List<int>();
        for (int k = 0; k < 4; k++)
        {
            SceneObject? c = r.Pool.Take();
            taken.Add(r.Index(c));
            // The copy's own flag is still on, so the new parent alone brings it into the scene.
            // Without this move the next take would give the same copy again.
            c?.SetParent(r.B);
        }

        Assert.Equal(new[] { 0, 1, 2, -1 }, taken);
        Assert.Null(r.Pool.Take());
        // Copies 0 to 2 now stand on B beside 3 and 4, which makes five.
        Assert.Equal(5, r.Pool.Counts.InUse);

        // Moved under a piece that is off: free again.
        r.Copies[1].SetParent(ground);
        Assert.Equal(1, r.Index(r.Pool.Take()));
    }

    [Fact]
    public void CopiesReturnedOutOfOrderAreTakenInListOrder()
    {
        var r = new Road();
        // Freed in the order 3, 1, 4, 0, with copy 4 switched off directly rather than returned.
        // Copy 2 is never freed, so it is missing from the expected order.
        r.Pool.Return(r.Copies[3]);
        r.Pool.Return(r.Copies[1]);
        r.Copies[4].SetActive(false);
        r.Pool.Return(r.Copies[0]);

        Assert.Equal(new[] { 0, 1, 3, 4, -1 }, new[] { r.Place(), r.Place(), r.Place(), r.Place(), r.Place() });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AnyMixOfChangesLeavesThePoolTakingWhatAScanTakes(int seed)
    {
        var r = new Road();
        SceneObject ground = r.F.Object("ground");
        r.B.SetParent(ground);
        SceneObject[] places = { r.A, r.B, ground };
        // A fixed seed repeats the same run of changes, so a failing step can be reached again.
        var random = new System.Random(seed);
        for (int step = 0; step < 3000; step++)
        {
            SceneObject copy = r.Copies[random.Next(r.Copies.Count)];
            // A destroyed copy gives -1, which matches no case: the step changes nothing, but the
            // checks below still run.
            switch (copy.IsDestroyed ? -1 : random.Next(8))
            {
                case 0:
                case 1:
                    copy.SetActive(!copy.ActiveSelf);
                    break;
                case 2:
                    SceneObject place = places[random.Next(places.Length)];
                    place.SetActive(!place.ActiveSelf);
                    break;
                case 3:
                    // One time in four the copy gets no parent, so only its own flag decides
                    // whether it is in the scene.
                    copy.SetParent(random.Next(4) == 0 ? null : places[random.Next(places.Length)]);
                    break;
                case 4:
                    r.Place();
                    break;
                case 5:
                    r.Pool.Return(copy);
                    break;
                case 6:
                    // Added to the list straight, as an owner's list can be.
                    if (r.Copies.Count < 70 && random.Next(10) == 0)
                    {
                        // The pool gets no Add call here and has to notice the longer list by
                        // itself. Growth is kept to one in ten of these steps and stops at 70
                        // copies.
                        r.Copies.Add(r.F.Object($"copy{r.Copies.Count}", parent: places[random.Next(places.Length)]));
                    }

                    break;
                case 7:
                    if (random.Next(40) == 0)
                    {
                        // Destroyed copies stay in the list, so the pool and the scan both have to
                        // step over them. At one in eight times one in forty, this comes to
                        // roughly nine over the 3000 steps.
                        r.F.Scene.DestroyImmediate(copy);
                    }

                    break;
            }

            // This take is not placed, so checking after each step leaves the scene as the step
            // made it.
            Assert.Same(FirstFreeByScan(r.Copies), r.Pool.Take());
            Assert.Equal(r.Copies.Count(c => c.ActiveInHierarchy), r.Pool.Counts.InUse);
        }
    }

    [Fact]
    public void ADestroyedCopyIsNeverHandedOut()
    {
        var r = new Road();
        r.Copies[0].SetActive(false);
        r.Copies[2].SetActive(false);
        r.F.Scene.DestroyImmediate(r.Copies[0]);

        // Copy 0 is off and first in the list, but destroyed, so 2 is next. After that the live
        // copies, 1 to 4, are all in use.
        Assert.Equal(2, r.Place());
        Assert.Equal(-1, r.Place());
        Assert.Equal(4, r.Pool.Counts.InUse);
    }

    [Fact]
    public void CountsFollowTakesReturnsAndMisses()
    {
        var f = new Fixture();
        SceneObject piece = f.Object("piece");
        var copies = new List<SceneObject>();
        // The pool works on this very list: Add puts each copy into it, which is why the test can
        // read copies[0] and copies[1] later.
        var pool = new CopyPool(copies);
        for (int i = 0; i < 3; i++)
        {
            SceneObject c = f.Object($"copy{i}", parent: piece);
            c.SetActive(false);
            pool.Add(c);
        }

        // Copies added while off count as made, but not as returned.
        Assert.Equal(new PoolCounts(Made: 3, Taken: 0, Returned: 0, InUse: 0, Peak: 0, Misses: 0), pool.Counts);
        Assert.Equal("copy0", pool.Name);

        for (int i = 0; i < 3; i++)
        {
            pool.Take()!.SetActive(true);
        }

        Assert.Null(pool.Take());
        SceneObject grown = f.Object("copy3", parent: piece);
        pool.Add(grown);
        // The fourth copy was added already on, so it raises InUse and Peak to 4 without a take.
        // The failed take raised Misses and left Taken at 3.
        Assert.Equal(new PoolCounts(Made: 4, Taken: 3, Returned: 0, InUse: 4, Peak: 4, Misses: 1), pool.Counts);

        // Given back one by one, or all at once with the piece they stand on: each counts as returned.
        pool.Return(copies[1]);
        // Copy 1 is already back, so the piece going off returns the other three: 1 + 3 = 4.
        piece.SetActive(false);
        Assert.Equal(new PoolCounts(Made: 4, Taken: 3, Returned: 4, InUse: 0, Peak: 4, Misses: 1), pool.Counts);

        // A take that is not placed counts, but leaves nothing in use.
        Assert.Same(copies[0], pool.Take());
        Assert.Equal(new PoolCounts(Made: 4, Taken: 4, Returned: 4, InUse: 0, Peak: 4, Misses: 1), pool.Counts);
        Assert.Contains(pool, f.Scene.Pools);
    }

    [Fact]
    public void TheHooksSeeEachTakeAndEachReturn()
    {
        var r = new Road();
        var seen = new List<string>();
        // Both hooks note the copy's own flag at the moment of the call, which shows at what point
        // of a take or return they run.
        r.Pool.Taken = c => seen.Add($"taken {c.Name} {(c.ActiveSelf ? "on" : "off")}");
        r.Pool.Returned = c => seen.Add($"returned {c.Name} {(c.ActiveSelf ? "on" : "off")}");

        // No copy is free yet, so this take misses and calls no hook.
        r.Pool.Take();
        r.Pool.Return(r.Copies[2]);
        r.Place();

        // Freed by its piece rather than given back: no hook, as nothing of the pool's was asked.
        r.B.SetActive(false);
        r.Place();

        // The return hook runs once the copy is off, the take hook before Place switches it on.
        // Copy 3 reads "on" because only its piece was off.
        Assert.Equal(new[] { "returned copy2 off", "taken copy2 off", "taken copy3 on" }, seen);
    }

    [Fact]
    public void ACopyKeptByTwoPoolsOrTwiceInOneStillGoesByListOrder()
    {
        var r = new Road();
        var other = new List<SceneObject> { r.Copies[4], r.Copies[2] };
        var second = new CopyPool(other);
        Assert.Null(r.Pool.Take());
        Assert.False(r.Pool.ScansItsCopies);
        // The sharing comes to light when the second pool first takes. From then on both pools
        // scan, including the first, which did not a moment ago.
        Assert.Null(second.Take());
        Assert.True(r.Pool.ScansItsCopies);
        Assert.True(second.ScansItsCopies);

        // Copies 3 and 4 are now free, and each pool follows its own list: the first gives 3, the
        // second 4.
        r.B.SetActive(false);
        Assert.Same(r.Copies[3], r.Pool.Take());
        Assert.Same(r.Copies[4], second.Take());
        // With A off, copies 2 and 4 are both free to the second pool, whose list holds 4 before
        // 2.
        r.Copies[4].SetParent(r.A);
        r.A.SetActive(false);
        Assert.Same(r.Copies[4], second.Take());

        var twice = new List<SceneObject> { r.Copies[3], r.Copies[0], r.Copies[3] };
        var third = new CopyPool(twice);
        r.B.SetActive(true);
        r.A.SetActive(true);
        r.Copies[0].SetActive(false);
        Assert.Same(r.Copies[0], third.Take());
        r.Copies[0].SetActive(true);
        // Copy 3 is listed twice in the third pool and once in the first, and both must find it
        // free.
        r.Copies[3].SetActive(false);
        Assert.Same(r.Copies[3], third.Take());
        Assert.Same(r.Copies[3], r.Pool.Take());
    }

    [Fact]
    public void ACopyTwiceInItsOnlyListIsTakenAtItsFirstPlace()
    {
        var f = new Fixture();
        SceneObject a = f.Object("a");
        SceneObject b = f.Object("b");
        // One pool alone also falls back to scanning when its list names a copy twice.
        var pool = new CopyPool(new List<SceneObject> { a, b, a });
        Assert.Null(pool.Take());
        Assert.True(pool.ScansItsCopies);

        a.SetActive(false);
        Assert.Same(a, pool.Take());
        a.SetActive(true);
        b.SetActive(false);
        Assert.Same(b, pool.Take());
    }

    [Fact]
    public void APoolMovedToANewListLetsTheOldCopiesGo()
    {
        var r = new Road();
        Assert.Null(r.Pool.Take());
        var fresh = new List<SceneObject> { r.Copies[4], r.Copies[3] };
        // Over keeps the same pool object and swaps its list. Copies 3 and 4 stay with it, while
        // copy 0 then belongs to no pool.
        Assert.Same(r.Pool, r.Pool.Over(fresh));

        // Copy 4 comes first in the new list but is in use, so 3 is the one to take.
        r.Copies[3].SetActive(false);
        Assert.Same(r.Copies[3], r.Pool.Take());
        Assert.Null(CopyPool.Of(r.Copies[0]));
        Assert.Same(r.Pool, CopyPool.Of(r.Copies[4]));

        // The old list's copies can be taken up by another pool, which the scene then tells.
        var old = new CopyPool(r.Copies.Take(3).ToList());
        r.A.SetActive(false);
        Assert.Same(r.Copies[0], old.Take());
    }
}
