/*
 * Runs five shop and inventory measurements one after another on headless games, then prints
 * readable lines and one result line. Each measurement makes and disposes its own hosts, so no
 * game state passes from one to the next. The three panel and purchase timings go through Tally,
 * which runs the warm-up rounds but leaves them out of the sums. Inventory keeps its own lists of
 * times and takes medians, and Cycling compares heap and object readings taken before and after
 * its loops.
 */
using System.Diagnostics;
using System.Text;
using PigSiege.Content;
using PigSiege.Content.Menu;
using PigSiege.Engine;
using PigSiege.Frame;
using PigSiege.Shop;

namespace PigSiege.Bench;

/// <summary>
/// The shop: opening its panel (five entries and the display) and one skin purchase, in microseconds and
/// bytes per operation; loading and saving an item inventory of 10,000 items (goal: under 20 ms each);
/// and the managed heap and object count before and after 1,000 skin buy/show and item buy/select
/// cycles (goal: no growth).
/// </summary>
public sealed class ShopBench : IBench
{
    public string Name => "shop";

    /// <summary>
    /// Warmup runs are added on top of the counted ones: 200 purchases mean 220 loop turns, with
    /// turns 0 to 19 thrown away by Tally.
    /// </summary>
    private const int Opens = 200, Purchases = 200, InventoryItemsCount = 10_000, Cycles = 1_000, Warmup = 20;

    public int Run(string[] args)
    {
        var (firstOpenUs, firstOpenBytes) = FirstOpen();
        var (openUs, openBytes) = Reopen();
        var (buyUs, buyBytes) = Purchase();
        var (loadMs, saveMs, docKb) = Inventory();
        var (heapGrowth, objectGrowth, itemHeapGrowth) = Cycling();
        Console.WriteLine($"first open: {firstOpenUs:0.0} us, {firstOpenBytes:0} B; reopen: {openUs:0.0} us, {openBytes:0} B; purchase: {buyUs:0.0} us, {buyBytes:0} B");
        Console.WriteLine($"inventory of {InventoryItemsCount} items ({docKb:0} KB): load {loadMs:0.00} ms, save {saveMs:0.00} ms (goal < 20 ms each)");
        // The three-part format always shows the direction of a change: 128 prints as +128, -64 as
        // -64 and no change as 0.
        Console.WriteLine($"{Cycles} skin buy/show cycles: heap {heapGrowth:+0;-0;0} B, objects {objectGrowth:+0;-0;0}; {Cycles} item buy/select cycles: heap {itemHeapGrowth:+0;-0;0} B");
        Console.WriteLine(Program.Line(Name,
            ("first_open_us", firstOpenUs), ("first_open_bytes", Math.Round(firstOpenBytes)),
            ("open_us", openUs), ("open_bytes", Math.Round(openBytes)),
            ("purchase_us", buyUs), ("purchase_bytes", Math.Round(buyBytes)),
            ("inventory_load_ms", loadMs), ("inventory_save_ms", saveMs),
            ("cycle_heap_growth_bytes", heapGrowth), ("cycle_object_growth", objectGrowth), ("item_cycle_heap_growth_bytes", itemHeapGrowth)));
        // Only the two inventory medians and the object count decide the exit code. Heap growth
        // and the panel and purchase times are printed but cannot fail the run.
        return loadMs < 20 && saveMs < 20 && objectGrowth <= 0 ? 0 : 1;
    }

    /// <summary>
    /// Money is written before the content starts, so the menu comes up with that balance already
    /// stored. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost Menu(int money = 0)
    {
        var host = new HeadlessHost(new GameOptions { Seed = 2 });
        host.Game.CheckedPrefs.SetInt(PrefKeys.Money, money);
        GameContent.Start(host.Game);
        host.Frames(2);
        return host;
    }

    private static Button ShopButton(HeadlessHost h) => h.Game.Need(ShopPanel.ButtonName).Need<Button>();

    /// <summary>The first opening of the panel in a fresh menu: its components are made and started.</summary>
    private static (double Us, double Bytes) FirstOpen()
    {
        var tally = new Tally();
        for (int i = 0; i < Warmup + 40; i++)
        {
            // A panel can be opened for the first time only once per game, so each run needs a new
            // host. Building it and finding the button stay outside the timed action.
            using var host = Menu();
            var button = ShopButton(host);
            tally.Time(i, () => { button.Click(); host.Frame(); });
        }
        return tally.PerRun;
    }

    /// <summary>Closing and opening the panel again, one frame each.</summary>
    private static (double Us, double Bytes) Reopen()
    {
        using var host = Menu();
        var button = ShopButton(host);
        // The first opening is done here, untimed, so the loop measures only later ones. The close
        // button is looked up after it.
        button.Click();
        host.Frame();
        var close = host.Game.Need(ShopPanel.CloseName).Need<Button>();
        var tally = new Tally();
        Action open = () => { button.Click(); host.Frame(); };
        for (int i = 0; i < Warmup + Opens; i++)
        {
            // Closing and its frame run before the tally starts, so the figure holds the opening
            // alone.
            close.Click();
            host.Frame();
            tally.Time(i, open);
        }
        return tally.PerRun;
    }

    /// <summary>One purchase of the skater skin (the handler, its display change and its frame), sold back between runs.</summary>
    private static (double Us, double Bytes) Purchase()
    {
        using var host = Menu();
        var g = host.Game;
        ShopButton(host).Click();
        host.Frames(2);
        var entry = g.Need("Image " + ShopSkins.Skater.Name).Need<ShopList>();
        var tally = new Tally();
        Action buy = () => { entry.SkaterPig(); host.Frame(); };
        for (int i = 0; i < Warmup + Purchases; i++)
        {
            // The entry's flag, the stored ownership and the balance are all put back, or the next
            // run would not be a fresh purchase. The check after the timing expects exactly 0
            // left, so 600 has to match the skin's price.
            entry.purchased = false;
            g.CheckedPrefs.SetInt(ShopSkins.Skater.OwnedKey, 0);
            g.CheckedPrefs.SetInt(PrefKeys.Money, 600);
            // Another skin on display, so the purchase replaces it.
            entry.equipped = false;
            // This frame is outside the timing, so work caused by the reset is not charged to the
            // purchase.
            host.Frame();
            tally.Time(i, buy);
            // A refused purchase would otherwise pass as a very quick one and spoil the average.
            if (g.Prefs.GetInt(PrefKeys.Money) != 0) throw new InvalidOperationException("the purchase did not happen");
        }
        return tally.PerRun;
    }

    /// <summary>Time and bytes of the runs after the warm-up, per run.</summary>
    private sealed class Tally
    {
        /// <summary>
        /// Sums over counted runs only, with time in raw Stopwatch ticks, whose length depends on
        /// Stopwatch.Frequency.
        /// </summary>
        private double _ticks, _bytes;
        private int _runs;

        /// <summary>
        /// The byte readings enclose the time readings, so reading the allocation counter adds
        /// nothing to the time. Only allocations on the calling thread are seen. A warm-up run
        /// still performs the action and returns before the sums change.
        /// </summary>
        public void Time(int run, Action act)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            act();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            if (run < Warmup) return;
            _ticks += t1 - t0;
            _bytes += b1 - b0;
            _runs++;
        }

        /// <summary>
        /// With a frequency of 10,000,000, 400,000 ticks over 200 runs give 2,000 ticks each, or
        /// 200 microseconds. With no counted run the division yields NaN, so callers must loop past
        /// Warmup.
        /// </summary>
        public (double Us, double Bytes) PerRun => (_ticks / _runs * 1e6 / Stopwatch.Frequency, _bytes / _runs);
    }

    /// <summary>
    /// Builds the JSON by hand. Item 0 is bought at 100.5; item 901 is not bought (901 % 3 is 1)
    /// and costs 101.5. Prices run from 100.5 to 999.5 and repeat every 900 items. The fraction is
    /// literal text, so the current culture cannot turn its point into a comma.
    /// </summary>
    private static string BigDocument(int count)
    {
        var sb = new StringBuilder("{\"Items\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"name\":\"Pig ").Append(i).Append("\",\"bought\":").Append(i % 3 == 0 ? "true" : "false")
              .Append(",\"selected\":false,\"price\":").Append(100 + i % 900).Append(".5}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>Loading (parse and records) and saving (a selection: edit, write the text, save the store) of 10,000 items.</summary>
    private static (double LoadMs, double SaveMs, double Kb) Inventory()
    {
        string doc = BigDocument(InventoryItemsCount);
        // The process id keeps two benches running at once out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "pigsiege-shop-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            // Declared inside the try so that the host is disposed before the finally block
            // deletes the folder it uses.
            using var host = new HeadlessHost(new GameOptions { Seed = 2, DataFolder = folder });
            var g = host.Game;
            g.Prefs.SetString(PrefKeys.Items, doc);
            g.Prefs.SetInt(PrefKeys.Coins, int.MaxValue);
            const int Runs = 30;
            var loads = new List<double>();
            var saves = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // The load is timed as the adding of the component, with the document already in
                // the preferences. No frame runs before the count check, so the items must be
                // there once Add returns.
                var inv = g.CreateObject("inventory").Add<InventoryItems>();
                long t1 = Stopwatch.GetTimestamp();
                if (InventoryItems.Of(g).Items.Count != InventoryItemsCount) throw new InvalidOperationException("the document did not load");
                long t2 = Stopwatch.GetTimestamp();
                // The index moves on by one each run, so a run never selects the same item as the
                // one before it.
                inv.SelectItem(i % InventoryItemsCount);
                long t3 = Stopwatch.GetTimestamp();
                loads.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                saves.Add((t3 - t2) * 1000.0 / Stopwatch.Frequency);
                // The object is removed and a frame is run outside both timings, before the next
                // run adds its own.
                g.Destroy(inv.Object);
                host.Frame();
            }
            // Gives pending writes up to ten seconds to finish before the folder goes. Time spent
            // here is not part of the save figure.
            g.Prefs.WaitForWrites(TimeSpan.FromSeconds(10));
            // The median of the later runs: the first ones pay for the JIT.
            return (Median(loads.Skip(5)), Median(saves.Skip(5)), Encoding.UTF8.GetByteCount(doc) / 1024.0);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Sorts a copy and takes the middle: 25 values give index 12. An even count gives the upper of
    /// the two middle values, and an empty sequence throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        return v[v.Length / 2];
    }

    /// <summary>Heap and object count after 1,000 skin buy/show cycles, and heap after 1,000 item buy/select cycles.</summary>
    private static (long Heap, long Objects, long ItemHeap) Cycling()
    {
        // The balance is never topped up in the loops, so it starts at the largest int. Even 2,100
        // purchases could cost about a million each before it ran out.
        using var host = Menu(int.MaxValue);
        var g = host.Game;
        ShopButton(host).Click();
        host.Frames(2);
        var a = g.Need("Image " + ShopSkins.Skater.Name).Need<ShopList>();
        var b = g.Need("Image " + ShopSkins.Flash.Name).Need<ShopList>();
        // Clearing the purchased flag lets the same entry be bought again. Each of the three
        // actions gets its own frame, and the last one goes back to the first skin.
        void Cycle()
        {
            a.purchased = false;
            a.SkaterPig();
            host.Frame();
            b.purchased = false;
            b.FlashPig();
            host.Frame();
            a.Onclick();
            host.Frame();
        }
        // Fifty cycles before the first reading let one-time allocations happen, so they are not
        // taken for growth.
        for (int i = 0; i < 50; i++) Cycle();
        long heap0 = Heap();
        int objects0 = g.ObjectCount;
        for (int i = 0; i < Cycles; i++) Cycle();
        long heap1 = Heap();
        int objects1 = g.ObjectCount;

        InventoryItems.Of(g).Reset();
        g.Prefs.SetInt(PrefKeys.Coins, int.MaxValue);
        var inv = g.CreateObject("inventory").Add<InventoryItems>();
        // Bought and selected items differ, both within 0 to 3: turn 3 buys item 3 and selects
        // item 0. The baseline is read after this loop, so creating the inventory does not count
        // as growth.
        for (int i = 0; i < 50; i++) { inv.BuyItem(i % 4); inv.SelectItem((i + 1) % 4); }
        long item0 = Heap();
        for (int i = 0; i < Cycles; i++) { inv.BuyItem(i % 4); inv.SelectItem((i + 1) % 4); host.Frame(); }
        long item1 = Heap();
        return (heap1 - heap0, objects1 - objects0, item1 - item0);
    }

    /// <summary>
    /// The first collection finds objects with finalizers, the wait lets those run, and the second
    /// frees what they released. Without this, garbage not yet collected would look like growth.
    /// The figure covers the whole process.
    /// </summary>
    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
