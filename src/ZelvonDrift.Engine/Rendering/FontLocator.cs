/*
 * Looks for a font file by trying sources in order and returning the first that exists, or null
 * when all fail. Find runs the whole chain down to fixed system paths, while FindNamed stops after
 * fontconfig, so its callers must expect null more often. Both share FromFontconfig, which runs
 * the fc-match command and turns a missing tool or a bad answer into null.
 */
using System.ComponentModel;
using System.Diagnostics;

namespace ZelvonDrift.Engine;

/// <summary>Finds a TrueType font on this machine: a given path, then fontconfig, then the usual system folders.</summary>
internal static class FontLocator
{
    public const string PreferredFamily = "DejaVu Sans";

    public static string? Find(string? preferredPath)
    {
        if (!string.IsNullOrWhiteSpace(preferredPath))
        {
            // A wrong path is not fatal: it logs a warning and the search goes on.
            if (File.Exists(preferredPath)) return Path.GetFullPath(preferredPath);
            Debug.LogWarning($"Font '{preferredPath}' not found; looking for a system font");
        }
        var matched = FromFontconfig(PreferredFamily);
        if (matched is not null) return matched;
        foreach (var path in KnownPaths())
            if (File.Exists(path)) return path;
        return null;
    }

    /// <summary>The file <paramref name="path"/> if it exists, else fontconfig's match for <paramref name="family"/>; null when neither gives a usable file.</summary>
    public static string? FindNamed(string? path, string? family)
    {
        // Unlike Find, a missing path passes without a warning.
        if (!string.IsNullOrWhiteSpace(path) && File.Exists(path)) return Path.GetFullPath(path);
        return string.IsNullOrWhiteSpace(family) ? null : FromFontconfig(family);
    }

    private static string? FromFontconfig(string family)
    {
        if (OperatingSystem.IsWindows()) return null;
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        // Passed as its own argument, so a family with a space, such as "DejaVu Sans", needs no
        // quoting.
        start.ArgumentList.Add(family);
        try
        {
            // Start throws Win32Exception when fc-match is not installed; the catch below makes
            // that null, and Find moves on to the known paths.
            using var process = Process.Start(start);
            if (process is null) return null;
            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit.
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            // fontconfig answers with its best match, which may be a bitmap font Raylib cannot load.
            var ext = Path.GetExtension(output);
            // Case is ignored, so "A.TTF" passes, while a ".ttc" collection or ".pcf" bitmap font
            // is refused.
            var usable = ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase);
            return process.ExitCode == 0 && usable && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>
    /// Yields candidates in order of preference without checking them; Find tests each and stops at
    /// the first that exists.
    /// </summary>
    private static IEnumerable<string> KnownPaths()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeui.ttf");
            yield return Path.Combine(fonts, "arial.ttf");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield break;
        }
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
    }
}
