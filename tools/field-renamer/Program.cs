/*
 * Loads a solution through MSBuild and works on immutable Solution snapshots in memory, one field
 * at a time. Main asks FindNextAsync for a candidate, has WhyNot look for name clashes, renames
 * into a candidate snapshot and compares that project's ErrorsAsync list with the list from
 * before. A snapshot that passes replaces the current one; otherwise the field's key goes into the
 * refused set, which FindNextAsync consults on its next search. Nothing reaches the disk until the
 * single TryApplyChanges call at the end, so a run that stops earlier leaves the sources as they
 * were.
 */
using System.Globalization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Rename;

namespace Velvetine.Tools.FieldRenamer;

// Gives every private field the house name: constants and static read-only fields PascalCase, the rest camelCase,
// never a leading underscore. dotnet format reports such names but cannot rename them, because a rename has to
// follow every use across files and projects; Roslyn's renamer does, and qualifies a use where a local of the new
// name would otherwise capture it. A field whose new name is a keyword or already names a member of its type is left
// alone and listed, unless the file of chosen names (tools/house-style.names) gives it one. Each rename is
// compiled before it is kept: one that would add an error (a pattern variable of the new name, say) is refused too.
internal static class Program
{
    /// <summary>
    /// Exit codes: 2 for bad arguments or a malformed names file, 1 when loading or writing fails
    /// or when some field was refused, 0 otherwise.
    /// </summary>
    private static async Task<int> Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: field-renamer <solution file> [file of chosen names]");
            return 2;
        }

        using var workspace = MSBuildWorkspace.Create();
        Solution solution = await workspace.OpenSolutionAsync(args[0]);
        // Diagnostics are filled while the solution opens, so they are read only now. A project
        // that failed to load could hide uses of a field, hence a Failure ends the run while
        // lesser diagnostics are passed over.
        foreach (WorkspaceDiagnostic failure in workspace.Diagnostics)
        {
            if (failure.Kind == WorkspaceDiagnosticKind.Failure)
            {
                Console.Error.WriteLine($"field-renamer: could not load the solution: {failure.Message}");
                return 1;
            }
        }

        Dictionary<string, string>? chosen = args.Length == 2 ? ReadChosenNames(args[1]) : [];
        if (chosen is null)
        {
            return 2;
        }
        // The baseline is taken once per project and stays usable after later renames, because a
        // rename is kept only if it adds nothing to it.
        var errorsBefore = new Dictionary<ProjectId, List<string>>();
        var refused = new HashSet<string>(StringComparer.Ordinal);
        var refusals = new List<string>();
        int renamed = 0;
        // The search starts over from the current snapshot on each turn, since a symbol found in
        // an older snapshot does not belong to the one a rename has produced. A null result fails
        // the pattern and ends the loop.
        while (await FindNextAsync(solution, refused, chosen) is (IFieldSymbol field, string newName, string key))
        {
            string? reason = WhyNot(field, newName);
            // A private field is seen only by its own project, so that project alone shows whether the rename holds.
            ProjectId project = solution.GetDocumentId(field.Locations.First(l => l.IsInSource).SourceTree)!.ProjectId;
            if (reason is null)
            {
                if (!errorsBefore.TryGetValue(project, out List<string>? before))
                {
                    before = await ErrorsAsync(solution.GetProject(project)!);
                    errorsBefore[project] = before;
                }
                // Renaming returns a new Solution and leaves the old one untouched, so refusing
                // the result needs no undo: candidate is simply dropped.
                Solution candidate = await Renamer.RenameSymbolAsync(solution, field, new SymbolRenameOptions(), newName);
                List<string> added = await ErrorsAsync(candidate.GetProject(project)!);
                // Remove takes out one equal entry at a time, so repeated errors are counted: two
                // equal errors before and three after leave one in added, and the rename is
                // refused.
                foreach (string error in before)
                {
                    added.Remove(error);
                }
                if (added.Count == 0)
                {
                    solution = candidate;
                    renamed++;
                    continue;
                }
                reason = $"the rename would not compile: {added[0]}";
            }
            refused.Add(key);
            refusals.Add($"{Where(field)}: {field.ContainingType.Name}.{field.Name} -> {newName}: {reason}");
        }

        foreach (string refusal in refusals)
        {
            Console.Error.WriteLine($"field-renamer: left alone, rename by hand: {refusal}");
        }
        if (renamed == 0)
        {
            Console.WriteLine("field-renamer: every private field already has its house name");
            return refusals.Count == 0 ? 0 : 1;
        }
        if (!workspace.TryApplyChanges(solution))
        {
            Console.Error.WriteLine("field-renamer: could not write the renamed files");
            return 1;
        }
        Console.WriteLine($"field-renamer: renamed {renamed} private fields");
        // Refusals give 1 here even though the accepted renames have already been written.
        return refusals.Count == 0 ? 0 : 1;
    }

    // The next field to rename, found from the syntax first so that only candidates cost a semantic model.
    private static async Task<(IFieldSymbol Field, string NewName, string Key)?> FindNextAsync(
        Solution solution, HashSet<string> refused, Dictionary<string, string> chosen)
    {
        foreach (Project project in solution.Projects)
        {
            foreach (Document document in project.Documents)
            {
                if (document.FilePath is null || IsGenerated(document.FilePath))
                {
                    continue;
                }
                SyntaxNode? root = await document.GetSyntaxRootAsync();
                if (root is null)
                {
                    continue;
                }
                SemanticModel? model = null;
                foreach (FieldDeclarationSyntax declaration in root.DescendantNodes().OfType<FieldDeclarationSyntax>())
                {
                    foreach (VariableDeclaratorSyntax variable in declaration.Declaration.Variables)
                    {
                        string name = variable.Identifier.ValueText;
                        bool pascal = declaration.Modifiers.Any(SyntaxKind.ConstKeyword)
                            || (declaration.Modifiers.Any(SyntaxKind.StaticKeyword)
                                && declaration.Modifiers.Any(SyntaxKind.ReadOnlyKeyword));
                        string? newName = HouseName(name, pascal);
                        if (newName is null || newName == name)
                        {
                            continue;
                        }
                        // The model is created at the first candidate of a document and reused for
                        // the rest. It is needed because a field without an access modifier is
                        // private too, which the modifiers alone do not spell out.
                        model ??= await document.GetSemanticModelAsync();
                        if (model?.GetDeclaredSymbol(variable) is not IFieldSymbol field
                            || field.DeclaredAccessibility != Accessibility.Private)
                        {
                            continue;
                        }
                        // Reached only when the current name differs from the house name, so an
                        // entry for a field that already conforms has no effect. The given name
                        // replaces the computed one but still goes through WhyNot and the compile
                        // check.
                        if (chosen.TryGetValue($"{field.ContainingType.Name}.{name}", out string? given))
                        {
                            newName = given;
                        }
                        // Path, full type name and old field name identify the field across
                        // snapshots, where the symbol objects themselves differ.
                        string key = $"{document.FilePath}:{field.ContainingType.ToDisplayString()}.{name}";
                        if (!refused.Contains(key))
                        {
                            return (field, newName, key);
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Strips leading underscores and changes the case of the first letter only: "_count" gives
    /// "count", or "Count" when pascal is set, and a constant MAX_SIZE stays as it is. A name made
    /// only of underscores gives null, and the caller skips it.
    /// </summary>
    private static string? HouseName(string name, bool pascal)
    {
        string bare = name.TrimStart('_');
        if (bare.Length == 0)
        {
            return null;
        }
        char first = pascal ? char.ToUpperInvariant(bare[0]) : char.ToLowerInvariant(bare[0]);
        return first + bare[1..];
    }

    /// <summary>
    /// Cheap checks on the symbol that spare a rename and a compilation; null means no objection.
    /// Contextual keywords count as well, so "_from" is refused because "from" is one.
    /// </summary>
    private static string? WhyNot(IFieldSymbol field, string newName)
    {
        if (SyntaxFacts.GetKeywordKind(newName) != SyntaxKind.None
            || SyntaxFacts.GetContextualKeywordKind(newName) != SyntaxKind.None)
        {
            return "the new name is a C# keyword";
        }
        // The walk runs up to object, so a static read-only "_equals" is refused because of
        // object.Equals. In the field's own type any member blocks the name; in a base type a
        // private member does not, as it is not inherited.
        for (INamedTypeSymbol? type = field.ContainingType; type is not null; type = type.BaseType)
        {
            foreach (ISymbol member in type.GetMembers(newName))
            {
                if (SymbolEqualityComparer.Default.Equals(type, field.ContainingType)
                    || member.DeclaredAccessibility != Accessibility.Private)
                {
                    return $"{type.Name} already has a member named {newName}";
                }
            }
            // Nested types block the name whatever their accessibility, in base types too.
            if (type.GetTypeMembers(newName).Length > 0)
            {
                return $"{type.Name} already has a nested type named {newName}";
            }
        }
        // C# does not let a member carry the name of its enclosing type.
        if (field.ContainingType.Name == newName)
        {
            return "the new name is the name of its type";
        }
        return null;
    }

    // Errors without their positions, which the renames shift.
    private static async Task<List<string>> ErrorsAsync(Project project)
    {
        var errors = new List<string>();
        Compilation? compilation = await project.GetCompilationAsync();
        if (compilation is null)
        {
            return errors;
        }
        foreach (Diagnostic d in compilation.GetDiagnostics())
        {
            if (d.Severity == DiagnosticSeverity.Error)
            {
                string file = Path.GetFileName(d.Location.GetLineSpan().Path);
                // Equal entries are kept rather than merged, because Main subtracts the lists one
                // occurrence at a time.
                errors.Add($"{file} {d.Id}: {d.GetMessage(CultureInfo.InvariantCulture)}");
            }
        }
        return errors;
    }

    // Lines "Type.field newName" name the fields whose house name a person has to choose; # starts a comment.
    private static Dictionary<string, string>? ReadChosenNames(string path)
    {
        // Keys must use the simple type name, as the lookup builds them from ContainingType.Name;
        // types sharing that name in different namespaces share an entry. A repeated key keeps its
        // last value.
        var names = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path))
        {
            // A missing file counts as an empty list, whereas a malformed line returns null, which
            // makes Main stop before any rename.
            return names;
        }
        int lineNumber = 0;
        foreach (string raw in File.ReadLines(path))
        {
            lineNumber++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !SyntaxFacts.IsValidIdentifier(parts[1]) || !parts[0].Contains('.', StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"field-renamer: {path}:{lineNumber}: expected \"Type.field newName\", got \"{raw}\"");
                return null;
            }
            names[parts[0]] = parts[1];
        }
        return names;
    }

    /// <summary>
    /// Build output under obj is skipped, since a build would write it again. Separators on both
    /// sides keep a folder such as "objects" from matching.
    /// </summary>
    private static bool IsGenerated(string path) =>
        path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static string Where(IFieldSymbol field)
    {
        Location? location = field.Locations.FirstOrDefault(l => l.IsInSource);
        if (location is null)
        {
            return "?";
        }
        FileLinePositionSpan span = location.GetLineSpan();
        // Roslyn counts lines from zero, so a stored 41 is printed as 42.
        return $"{Path.GetRelativePath(Environment.CurrentDirectory, span.Path)}:{span.StartLinePosition.Line + 1}";
    }
}
