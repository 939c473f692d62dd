/*
 * Holds the record generator to its schema from three sides. The committed files must equal a
 * fresh generation byte for byte, small faulty schemas must be refused with file name and line,
 * and one small schema is traced into the C# text it yields. Nothing is written to disk: the
 * generator hands back paths and bytes in memory.
 */
namespace CarCombat.Tests.Content;

/// <summary>The committed records are what the generator makes of the schema, and a faulty schema is named.</summary>
public class GeneratedRecordsTests
{
    static readonly string Root = ContentTools.RepoRoot.Find(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("Repository root not found");

    [Fact]
    public void The_committed_records_are_the_generation_of_the_schema_and_nothing_else()
    {
        var generated = RecordGen.Program.Generate(Path.Combine(Root, RecordGen.Program.ContentDir));
        var output = Path.Combine(Root, RecordGen.Program.OutputDir);
        var expected = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in generated)
        {
            // Both names and bytes are collected, because the byte check alone would miss a
            // committed file whose record has left the schema; comparing the two sets finds it.
            expected.Add(file.Path);
            var committed = Path.Combine(output, file.Path);
            Assert.True(File.Exists(committed), "not committed: " + file.Path);
            // Bytes are compared, not text, so a changed line ending or byte order mark counts as
            // a difference too.
            Assert.True(File.ReadAllBytes(committed).AsSpan().SequenceEqual(file.Bytes),
                file.Path + " differs from the schema: run dotnet run --project tools/RecordGen");
        }
        var present = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(output, "*.cs")) present.Add(Path.GetFileName(path));
        Assert.Equal(expected, present);
    }

    [Theory]
    [InlineData("  uint id\n", ":1: a field outside a record")]
    [InlineData("class A 1\n", ":1: a record before any \"file\" line")]
    [InlineData("file F\nclass A 1\n  unit id\n", ":2: field id of A has the unknown type unit")]
    [InlineData("file F\nclass A 1\nclass B 1\n", ":3: class id 1 of B is A's too")]
    [InlineData("file F\nstruct S 1\nclass A : S 2\n", ":3: base S of A is not a class record")]
    [InlineData("enum E X=0\nfile F\nclass A 1\n  E e = Y\n", ":3: Y is no member of E")]
    [InlineData("file F\nstruct S 1\nclass A 2\n  S s generic\n", ":3: field s of A is generic but not of a class record")]
    [InlineData("file F\nclass A\n", ":2: record A needs a class id")]
    [InlineData("file F\nclass A 1\n  uint id sometimes\n", ":3: unknown field option \"sometimes\"")]
    public void A_faulty_schema_is_refused_with_its_line(string schema, string message)
    {
        // The second argument is the name that opens the error text, so the expected message reads
        // "records.schema:2: ..." with lines counted from 1.
        var error = Assert.Throws<FormatException>(() => RecordGen.Schema.Parse(schema, "records.schema"));
        Assert.Contains("records.schema" + message, error.Message);
    }

    [Fact]
    public void Fields_are_declared_reset_and_synced_in_schema_order_with_their_values()
    {
        const string schema = "enum E A=0 B=1\nfile F\nclass Base 1\n  uint id\nclass Leaf : Base 2\n"
            + "  float speed = 2.5\n  E kind = B\n  list<Base> parts generic\n  string title = \"x y\"  # a comment\n";
        var text = System.Text.Encoding.UTF8.GetString(RecordGen.RecordWriter.Write(RecordGen.Schema.Parse(schema, "s"))
            .Find(f => f.Path == "F.cs")!.Bytes);
        // Leaf counts the inherited field too: id from Base plus its own speed, kind, parts and
        // title make 5.
        Assert.Contains("public override int getFieldsCount() => 5;", text);
        Assert.Contains("        base.reset();\n        speed = 2.5f;\n        kind = E.B;\n        Meta.ClearList(ref parts);\n        title = \"x y\";\n", text);
        int speed = text.IndexOf("ref speed,", StringComparison.Ordinal), kind = text.IndexOf("ref kindValue,", StringComparison.Ordinal);
        int parts = text.IndexOf("Meta.SyncGeneric(ctx, ref parts,", StringComparison.Ordinal), title = text.IndexOf("ref title,", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, so the rising chain from 0 proves that the four
        // calls exist as well as their order.
        Assert.True(0 < speed && speed < kind && kind < parts && parts < title, text);
    }
}
