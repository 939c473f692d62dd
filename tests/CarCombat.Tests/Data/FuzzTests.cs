/*
 * Feeds damaged input to the bundle loader and the record reader, and accepts either success or a
 * failure of a known kind. One seeded loop makes each input, sends it to FuzzBundle or FuzzRecord
 * by its case number, and measures what that call allocated. Documented decides which plain
 * exceptions the bundle side may throw, while FuzzRecord expects typed ones. The bundle cases
 * share one store, which is cleared before each load.
 */
using vantrel;
using Zentrova.Autogen;
using Zentrova.Config;

namespace CarCombat.Tests.Data;

/// <summary>
/// Random and mutated bundles and record bytes: only documented codes and messages come out, nothing hangs,
/// and no case allocates more than a small multiple of its input.
/// </summary>
public class FuzzTests
{
    private const int Cases = 100_000;

    /// <summary>
    /// Matched as prefixes, so details such as an id may follow the text.
    /// </summary>
    private static readonly string[] LoadMessages =
    {
        "Header read error: ", "Unknown format", "bad array", "bad format", "bad id", "bad strid", "bad classid",
        "bad offset", "bad size", "0 id", "0 size for ", "Duplicate id: ",
    };

    private static bool Documented(Exception e)
    {
        // Requires the exact type, so a NullReferenceException or InvalidCastException that slips
        // out counts as a failure whatever its message says.
        if (e.GetType() != typeof(Exception))
            return false;
        string m = e.Message;
        // An exception thrown without a message carries the runtime's default text, which is built
        // here for comparison instead of being spelled out.
        if (m == "" || m == new Exception().Message || m == "Unknown entry format: 3")
            return true;
        if (m.StartsWith("Config(", StringComparison.Ordinal) && (m.EndsWith(") read error", StringComparison.Ordinal) || m.EndsWith(") invalid cast", StringComparison.Ordinal)))
            return true;
        foreach (var prefix in LoadMessages)
        {
            if (m.StartsWith(prefix, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Works on a clone because the same source arrays serve all cases. The source must not be
    /// empty, as a random index into it is needed.
    /// </summary>
    private static byte[] Mutate(Random rng, byte[] src)
    {
        var bytes = (byte[])src.Clone();
        switch (rng.Next(4))
        {
            case 0:
                // Overwrites one to four bytes; a random value may equal the old one, so the input
                // can stay unchanged.
                for (int i = rng.Next(1, 5); i > 0; i--)
                    bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
                return bytes;
            case 1:
                // The upper bound is exclusive, so the result is at least one byte shorter and may
                // be empty.
                return bytes[..rng.Next(bytes.Length)];
            case 2:
                bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
                return bytes;
            default:
                var random = new byte[rng.Next(1, 64)];
                rng.NextBytes(random);
                int at = rng.Next(bytes.Length);
                return bytes[..at].Concat(random).Concat(bytes[at..]).ToArray();
        }
    }

    [Fact]
    public void MutatedInputsGiveOnlyDocumentedOutcomes()
    {
        // The fixed seed makes runs repeatable, but the cases draw from one sequence: to reproduce
        // case n, the loop has to run from 0, as skipping earlier cases changes its input.
        var rng = new Random(20251227);
        var bundle = ShippedBundle.Bytes();
        // The order must match FuzzRecord, which reads even cases as DataSave and odd ones as
        // ConfLevelData.
        var saves = new[] { MsgPackBytes.Encode(SaveRecordTests.SampleSave(40, 6)), MsgPackBytes.Encode(new ConfLevelData()) };
        var store = new Configs(AutogenBundle.Factory, AutogenBundle.TypeOf);
        var records = new IMetaStruct[1];

        for (int n = 0; n < Cases; n++)
        {
            byte[] input;
            // The case number fixes the kind: 64 is a random bundle, 72 a mutated bundle, 17 a
            // random record, 18 a mutated save and 19 a mutated ConfLevelData.
            bool isBundle = n % 8 == 0;
            if (isBundle)
                input = n % 64 == 0 ? RandomBytes(rng) : Mutate(rng, bundle);
            else
                input = n % 16 == 1 ? RandomBytes(rng) : Mutate(rng, saves[n % 2]);

            // Taken after the input is built, so only the reading is measured; the counter is per
            // thread, so tests running in parallel do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (isBundle)
                FuzzBundle(store, input, n);
            else
                FuzzRecord(input, n);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Records and decoded LZ4 data may exceed the input; a hostile length must not.
            Assert.True(allocated < 300L * input.Length + 512 * 1024, $"case {n}: {allocated} bytes for {input.Length}");
        }
    }

    private static byte[] RandomBytes(Random rng)
    {
        var b = new byte[rng.Next(1, 200)];
        rng.NextBytes(b);
        if (rng.Next(2) == 0)
            b[0] = 1;
        return b;
    }

    private static void FuzzBundle(Configs store, byte[] input, int n)
    {
        store.Clear();
        try
        {
            store.Load(new MemoryStream(input));
            for (int i = 0; i < store.Count; i++)
            {
                // Each record has its own try, so one that fails in a documented way does not keep
                // the rest from being read. Other exceptions pass this filter and reach the outer
                // catch, which fails the test.
                try
                {
                    store.At(i);
                }
                catch (Exception e) when (Documented(e)) { }
            }
        }
        catch (Exception e) when (Documented(e)) { }
        catch (Exception e)
        {
            Assert.Fail($"bundle case {n}: {e.GetType().Name}: {e.Message}");
        }
    }

    private static void FuzzRecord(byte[] input, int n)
    {
        var ctx = MetaSyncContext.NewForRead(AutogenBundle.Factory, new MsgPackDataReader(new MemoryStream(input)), MetaSyncContextOpts.NONE);
        try
        {
            // Uses Meta.Sync, which throws, rather than SyncSafe, which returns a code; the
            // catches below therefore see the original exception.
            if (n % 2 == 0)
            {
                var save = new DataSave();
                Meta.Sync(ctx, ref save, MetaSyncFieldOpts.NONE);
            }
            else
            {
                IMetaStruct rec = new ConfLevelData();
                Meta.Sync(ctx, ref rec, MetaSyncFieldOpts.NONE);
            }
        }
        catch (MetaException e) when (Enum.IsDefined(e.err) && e.err != MetaIoError.NONE) { }
        catch (MsgPackFormatException) { }
        catch (Exception e)
        {
            Assert.Fail($"record case {n}: {e.GetType().Name}: {e.Message}");
        }
    }
}
