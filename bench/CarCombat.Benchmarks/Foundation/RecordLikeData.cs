/*
 * Generates repeatable pseudo-random bytes laid out as a run of MessagePack maps, cut to the
 * requested length.
 */
using System.Text;

namespace CarCombat.Benchmarks.Foundation;

/// <summary>Bytes shaped like packed configuration records: map keys, small ints, short texts, some noise.</summary>
static class RecordLikeData
{
    public static byte[] Create(int length, int seed)
    {
        var rng = new Random(seed);
        string[] keys = ["id", "alias", "skin", "speed", "mass", "price", "level_id", "reward", "icon_path", "enabled"];
        // The largest record takes 201 bytes (a header and eight fields of at most 25), so the
        // extra 256 keeps the list from growing.
        var data = new List<byte>(length + 256);
        while (data.Count < length)
        {
            int fields = rng.Next(3, 9);
            // The upper bound of Next is exclusive, so fields is 3 to 8. Five fields give 0x85, a
            // five-entry map header.
            data.Add((byte)(0x80 | fields));
            for (int f = 0; f < fields; f++)
            {
                var key = keys[rng.Next(keys.Length)];
                data.Add((byte)(0xA0 | key.Length));
                data.AddRange(Encoding.ASCII.GetBytes(key));
                switch (rng.Next(4))
                {
                    case 0: data.Add((byte)rng.Next(0, 128)); break;
                    case 1: data.Add(0xCD); data.Add((byte)rng.Next(256)); data.Add((byte)rng.Next(256)); break;
                    case 2:
                        string text = "Levels/Level" + rng.Next(1, 60);
                        data.Add((byte)(0xA0 | text.Length));
                        data.AddRange(Encoding.ASCII.GetBytes(text));
                        break;
                    default: data.Add(0xCA); for (int k = 0; k < 4; k++) data.Add((byte)rng.Next(256)); break;
                }
            }
        }
        // The cut can fall inside the last record.
        return data.GetRange(0, length).ToArray();
    }
}
