/*
 * Gathers uses of one game namespace by another from two sides, the compiled assembly through
 * TypeReferences and the source text through regular expressions, and compares them with a table
 * parsed from the architecture document. Both sides produce the same tuple of short names and
 * evidence, so one loop can judge them all. The table's keys also tell the source scan which
 * dotted names are namespaces, so the table is read first. A second test checks the reference
 * reader itself on the probe types. The tests need the repository's sources and docs above the
 * folder they run in.
 */
using System.Text.RegularExpressions;
using CrumpleZone.Game;

namespace CrumpleZone.Game.Tests.Architecture;

/// <summary>
/// The arrows between the game's namespaces are the ones docs/architecture.md allows ("Arrows
/// inside the game"): every type reference in the game's assembly, method bodies included, and
/// every using directive of its sources (which also catches constants, copied into the code that
/// reads them), is checked against that table.
/// </summary>
public sealed partial class NamespaceArrowTests
{
    /// <summary>
    /// Serves as the namespace prefix that Short cuts off and also as the name of the source folder
    /// under src.
    /// </summary>
    private const string Root = "CrumpleZone.Game";

    [Fact]
    public void Every_arrow_between_the_game_namespaces_is_one_the_architecture_allows()
    {
        string repository = RepositoryRoot();
        var allowed = AllowedArrows(File.ReadAllText(Path.Combine(repository, "docs", "architecture.md")));
        var uses = new List<(string From, string To, string Evidence)>();
        foreach (var r in TypeReferences.Read(typeof(GameBoot).Assembly.Location))
        {
            // Both ends must belong to the game, and uses within one namespace are no arrow.
            if (IsGame(r.FromNamespace) && IsGame(r.ToNamespace) && r.FromNamespace != r.ToNamespace)
            {
                uses.Add((Short(r.FromNamespace), Short(r.ToNamespace), $"{Name(r.FromType)} uses {Name(r.ToType)}"));
            }
        }

        uses.AddRange(SourceUses(Path.Combine(repository, "src", Root), allowed.Keys));

        // Sorting gives a stable message, and the set merges repeats, such as a missing row that
        // many uses run into.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to, evidence) in uses)
        {
            if (!allowed.TryGetValue(from, out var targets))
            {
                problems.Add($"{from} has no row in the table of docs/architecture.md");
            }
            else if (!targets.Contains(to) && !targets.Contains("*"))
            {
                problems.Add($"{from} -> {to} is not an allowed arrow ({evidence})");
            }
        }

        Assert.True(problems.Count == 0, "Arrows the architecture does not allow:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_reference_reader_sees_a_type_used_only_inside_a_method_body()
    {
        // The reader builds names as namespace, dot, type name, which equals FullName for types
        // that are neither nested nor generic, as the probes are.
        var from = typeof(Probe.BodyOnlyUser).FullName!;
        var seen = TypeReferences.Read(typeof(NamespaceArrowTests).Assembly.Location)
            .Where(r => r.FromType == from)
            .Select(r => r.ToType)
            .ToHashSet();

        Assert.Contains(typeof(Probe.Created).FullName!, seen);
        Assert.Contains(typeof(Probe.Called).FullName!, seen);
        Assert.Contains(typeof(Probe.Local).FullName!, seen);
        Assert.Contains(typeof(Probe.InLambda).FullName!, seen);
    }

    /// <summary>The table under "Arrows inside the game": namespace (short name, "(root)" for the root) to what it may use; "*" for anything.</summary>
    private static Dictionary<string, HashSet<string>> AllowedArrows(string architecture)
    {
        int start = architecture.IndexOf("## Arrows inside the game", StringComparison.Ordinal);
        Assert.True(start >= 0, "docs/architecture.md has no section \"## Arrows inside the game\"");
        // The section ends at the next second-level heading or at the end of the text. A "### "
        // heading does not end it, because the search wants a space after two hashes.
        int end = architecture.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        string section = end < 0 ? architecture[start..] : architecture[start..end];

        var table = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var line in section.Split('\n'))
        {
            // A row such as "| `AI` | `Vehicle`, `Damage` |" splits into four cells, the first and
            // last empty. Heading and divider rows drop out because their first column does not
            // start with a backtick.
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            if (cells.Length < 4 || !cells[1].StartsWith('`'))
            {
                continue;
            }

            string from = Ticked().Match(cells[1]).Groups[1].Value;
            // A cell with no ticked name gives an empty set, which allows that namespace no arrows
            // at all.
            var to = Ticked().Matches(cells[2]).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
            table[from] = to;
        }

        Assert.True(table.Count > 0, "the table under \"## Arrows inside the game\" has no rows");
        return table;
    }

    /// <summary>Arrows the sources state in using directives, and in names written out in full.</summary>
    private static IEnumerable<(string From, string To, string Evidence)> SourceUses(string sources, ICollection<string> known)
    {
        foreach (var file in Directory.EnumerateFiles(sources, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(sources, file).Replace('\\', '/');
            // Build output may hold generated sources, which are not the game's own.
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal))
            {
                continue;
            }

            string text = File.ReadAllText(file);
            // The file's first file-scoped namespace speaks for the whole file; a file without
            // one, such as a list of global usings, is passed over.
            var declared = Declared().Match(text);
            if (!declared.Success || !IsGame(declared.Groups[1].Value))
            {
                continue;
            }

            string from = Short(declared.Groups[1].Value);
            foreach (Match named in Named().Matches(text))
            {
                // The namespace declaration itself matches too and is dropped below, because it
                // leads back to the file's own namespace.
                string to = LongestKnown(named.Groups[1].Value, known);
                if (to.Length > 0 && to != from)
                {
                    yield return (from, to, $"{relative} names {Root}.{to}");
                }
            }
        }
    }

    // "Content.Vehicles.CompactHatchback" is the namespace Content.Vehicles; "Damage" is Damage.
    private static string LongestKnown(string dotted, ICollection<string> known)
    {
        // Cuts one part off the end at a time until a table key is left. A full stop caught from a
        // sentence goes the same way: "Damage." is unknown, and the cut makes it "Damage".
        for (string name = dotted; name.Length > 0; name = name.Contains('.', StringComparison.Ordinal) ? name[..name.LastIndexOf('.')] : "")
        {
            if (known.Contains(name))
            {
                return name;
            }
        }

        return "";
    }

    /// <summary>
    /// The dot after the root keeps out names that merely begin alike, such as
    /// "CrumpleZone.GameTools".
    /// </summary>
    private static bool IsGame(string ns) => ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal);

    /// <summary>
    /// Only for names that pass IsGame: it cuts the root and its dot by length, so
    /// "CrumpleZone.Game.AI" becomes "AI".
    /// </summary>
    private static string Short(string ns) => ns == Root ? "(root)" : ns[(Root.Length + 1)..];

    private static string Name(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, so the tests do
    /// not depend on the working directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CrumpleZone.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository root (CrumpleZone.sln) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Ticked();

    [GeneratedRegex(@"^namespace ([A-Za-z0-9_.]+);", RegexOptions.Multiline)]
    private static partial Regex Declared();

    /// <summary>
    /// The look-behind refuses a match inside a longer dotted name. The root alone does not match
    /// either, since a further part must follow it.
    /// </summary>
    [GeneratedRegex(@"(?<![A-Za-z0-9_.])CrumpleZone\.Game\.([A-Za-z0-9_.]+)")]
    private static partial Regex Named();
}
