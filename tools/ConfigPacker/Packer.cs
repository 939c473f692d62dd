namespace ConfigPacker;

public sealed record PackResult(byte[] Bundle, string Manifest, int EntryCount);

/// <summary>Sources to bundle: read, check, write. The same sources always give the same bytes.</summary>
public static class Packer
{
    public static PackResult Pack(string contentDir)
    {
        var records = ContentReader.ReadAll(contentDir);
        ContentChecks.Run(records);
        var list = new List<Zentrova.Autogen.ConfBase>(records.Count);
        foreach (var src in records)
            list.Add(src.Record);
        return new PackResult(BundleWriter.Write(list), ResourceManifest.Build(records), list.Count);
    }
}
