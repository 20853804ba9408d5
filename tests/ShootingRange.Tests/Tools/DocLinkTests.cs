/*
 * Finds links in Markdown pages that lead to no file or no heading. BrokenLinks reads a page line
 * by line, resolves each relative target against the page's folder, and asks Anchors for the
 * headings of the target when the link has a fragment. One test runs this over the README and
 * docs/, and the other over small pages written to a temporary folder, which pins down the checker
 * itself. Both readers skip fenced code by the same toggle, so a change to one belongs in the
 * other.
 */
using System.Text;
using System.Text.RegularExpressions;
using ShootingRange.Tests.Support;
using Xunit;

namespace ShootingRange.Tests.Tools;

/// <summary>
/// The README is short and points into docs/ for the rest, so a moved or renamed page, or a renamed heading,
/// must not leave a link leading nowhere.
/// </summary>
public sealed partial class DocLinkTests
{
    [Fact]
    public void Every_relative_link_of_the_readme_and_the_docs_leads_to_a_file_and_heading()
    {
        // Climbs from the test output folder to the one holding the solution file, so the tests
        // have to run from inside the checkout.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "ShootingRange.slnx"))) root = root.Parent!;
        // The README must stay first: it is read back as pages[0], and Skip(1) below means the
        // docs pages.
        var pages = new List<string> { Path.Combine(root.FullName, "README.md") };
        pages.AddRange(Directory.GetFiles(Path.Combine(root.FullName, "docs"), "*.md").Order(StringComparer.Ordinal));

        var broken = pages.SelectMany(BrokenLinks).ToList();
        Assert.True(broken.Count == 0, string.Join("\n", broken));
        // The README links every page of docs/, so none is left where no reader finds it.
        var readme = File.ReadAllText(pages[0]);
        // The closing bracket is left out of the searched text so that a link with a heading, as
        // in (docs/options.md#keys), counts too.
        Assert.All(pages.Skip(1), p => Assert.Contains("(docs/" + Path.GetFileName(p), readme));
        // --help sends a reader to the options page by its path in the source.
        Assert.Contains("docs/options.md", ShootingRange.Desktop.Options.HelpText());
        Assert.True(File.Exists(Path.Combine(root.FullName, "docs", "options.md")));
    }

    [Theory]
    [InlineData("[a](other.md)", null)]
    [InlineData("[a](other.md#second-part)", null)]
    [InlineData("[a](other.md#settingsjson)", null)]
    [InlineData("[a](#here)", null)]
    [InlineData("[a](sub/)", null)]
    [InlineData("[a](https://example.org/none.md) `[b](none.md)`", null)]
    [InlineData("```\n[a](none.md)\n```", null)]
    [InlineData("[a](none.md)", "page.md:1: none.md: no such file")]
    [InlineData("text\n[a](other.md#second)", "page.md:2: other.md#second: no heading 'second' in other.md")]
    [InlineData("[a](#there)", "page.md:1: #there: no heading 'there' in page.md")]
    [InlineData("[a](other.md#part-1)", "page.md:1: other.md#part-1: no heading 'part-1' in other.md")]
    public void A_link_to_a_missing_file_or_heading_is_named_with_its_page_and_line(string text, string? fault)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Combine("sub"));
        // This page offers three anchors: "other", "second-part" and "settingsjson". The fenced "#
        // not a heading" must add none.
        File.WriteAllText(dir.Combine("other.md"), "# Other\n\n## Second part\n\n```\n# not a heading\n```\n\n## `settings.json`\n");
        // The case's text comes first so that the line numbers in the expected faults hold; the
        // heading after it is what "#here" finds.
        File.WriteAllText(dir.Combine("page.md"), text + "\n\n# Here\n");
        // Cuts the temporary folder and the separator after it, leaving "page.md:1: ...", which
        // does not vary between runs.
        var broken = BrokenLinks(dir.Combine("page.md")).Select(b => b[(dir.Path.Length + 1)..]).ToList();
        Assert.Equal(fault is null ? [] : [fault], broken);
    }

    /// <summary>Each link of the page that leads nowhere, as "page:line: target: why".</summary>
    private static IEnumerable<string> BrokenLinks(string page)
    {
        var folder = Path.GetDirectoryName(page)!;
        var lines = File.ReadAllLines(page);
        bool fenced = false;
        for (int i = 0; i < lines.Length; i++)
        {
            // A fence line flips the state and is itself never searched. Trimming lets an indented
            // fence count.
            if (lines[i].TrimStart().StartsWith("```", StringComparison.Ordinal)) { fenced = !fenced; continue; }
            if (fenced) continue;
            // Inline code goes first, so a link shown as an example between backticks is not
            // followed.
            foreach (Match m in Link().Matches(CodeSpan().Replace(lines[i], "")))
            {
                var target = m.Groups[1].Value;
                // A target that opens with a scheme, such as https: or mailto:, is not checked at
                // all.
                if (Regex.IsMatch(target, "^[a-z][a-z0-9+.-]*:", RegexOptions.IgnoreCase)) continue; // another site's
                var hash = target.IndexOf('#');
                var file = hash < 0 ? target : target[..hash];
                // "other.md#second" splits into "other.md" and "second". "#here" leaves an empty
                // file part, which stands for the page itself. Escapes such as %20 are decoded
                // before the disk is asked.
                var path = file.Length == 0 ? page : Path.GetFullPath(Path.Combine(folder, Uri.UnescapeDataString(file)));
                var where = $"{page}:{i + 1}: {target}";
                // A folder is a valid target, so "sub/" passes. The continue keeps a missing file
                // from being reported a second time for its heading.
                if (!File.Exists(path) && !Directory.Exists(path)) { yield return where + ": no such file"; continue; }
                if (hash < 0) continue;
                var anchor = target[(hash + 1)..];
                // The file test comes first because a folder has no lines to read; a fragment on a
                // folder is reported as a missing heading. The comparison is case-sensitive, so a
                // link must use the lower-case anchor.
                if (!File.Exists(path) || !Anchors(path).Contains(anchor))
                    yield return $"{where}: no heading '{anchor}' in {Path.GetFileName(path)}";
            }
        }
    }

    /// <summary>The anchors a page's headings get where the repository is shown: lower case, spaces to hyphens, punctuation gone, a repeat numbered.</summary>
    private static HashSet<string> Anchors(string page)
    {
        var anchors = new HashSet<string>(StringComparer.Ordinal);
        bool fenced = false;
        foreach (var line in File.ReadLines(page))
        {
            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal)) { fenced = !fenced; continue; }
            if (fenced || !line.StartsWith('#')) continue;
            // "## `settings.json`" becomes "settingsjson": the backticks and the dot are dropped
            // without a hyphen in their place.
            var title = line.TrimStart('#').Trim().ToLowerInvariant();
            var slug = new StringBuilder();
            foreach (var c in title)
                if (char.IsLetterOrDigit(c) || c is '-' or '_') slug.Append(c);
                else if (c == ' ') slug.Append('-');
            var s = slug.ToString();
            // Add returns false for an anchor already taken. Three headings "Part" give "part",
            // "part-1" and "part-2", since the number is put on the plain slug each time.
            for (int n = 1; !anchors.Add(s); n++) s = slug + "-" + n;
        }
        return anchors;
    }

    /// <summary>
    /// Matches from the bracket that ends the link text. Group 1 is the target, which can hold
    /// neither a space nor a closing bracket; a quoted title after it is allowed and ignored.
    /// </summary>
    [GeneratedRegex(@"\]\(([^)\s]+)(?:\s+""[^""]*"")?\)")]
    private static partial Regex Link();

    /// <summary>
    /// Needs both backticks on the same line, as lines are searched one at a time; a lone backtick
    /// removes nothing.
    /// </summary>
    [GeneratedRegex("`[^`]*`")]
    private static partial Regex CodeSpan();
}
