using ContentTools;

namespace RecordGen;

/// <summary>
/// Writes the record classes, enums and record factory under "src/CarCombat/data/autogen" from the schema
/// "content/schema/records.schema". Usage: RecordGen [contentDir outputDir] [--check] (check: fail when a
/// committed file differs or is missing).
/// </summary>
public static class Program
{
    public const string ContentDir = "content/schema";
    public const string OutputDir = "src/CarCombat/data/autogen";
    public const string SchemaFile = "records.schema";

    public static int Main(string[] args) => GeneratedFiles.Run(args, ContentDir, OutputDir, Generate);

    /// <summary>Every file the schema of <paramref name="contentDir"/> makes, in file order.</summary>
    public static List<GeneratedFile> Generate(string contentDir)
    {
        var path = Path.Combine(contentDir, SchemaFile);
        return RecordWriter.Write(Schema.Parse(File.ReadAllText(path), path));
    }
}
