using Core;
using PhotoSystem.Scripts;
using PhotoSystem.Scripts.Data;

namespace PoseParty.Desktop;

/// <summary>The photos saved in a data folder (one record file per photo id): listing and export as PNG files.</summary>
public static class PhotoFiles
{
    /// <summary>The start of a photo record's file name; the photo id follows, then ".save".</summary>
    public static readonly string Prefix = typeof(QX_Photo_TextureSaveData).FullName!;

    /// <summary>One saved photo: its id (the level it was taken in), file, and either its picture or what is wrong with it.</summary>
    public sealed record Entry(string Id, string File, PoseParty.Engine.Texture2D? Picture, string? Problem);

    public static List<Entry> Read(string dir)
    {
        var entries = new List<Entry>();
        foreach (var file in SaveFiles.List(dir))
        {
            // SaveFiles.List also returns copies such as "x.save.tmp"; the suffix test drops them,
            // and the prefix test drops other kinds of record.
            if (!file.Name.StartsWith(Prefix, StringComparison.Ordinal) || !file.Name.EndsWith(".save", StringComparison.Ordinal))
            {
                continue;
            }

            // Cuts both ends off the name: Prefix + "Level3.save" gives "Level3", and Prefix +
            // ".save" gives an empty id.
            var id = file.Name[Prefix.Length..^".save".Length];
            try
            {
                // A record of another type becomes null through the cast and is thrown, so it
                // reaches the catch below like a decoding failure.
                var record = QX_SavingSystem_SaveUtility.Inspect(file.FullName) as QX_Photo_TextureSaveData
                    ?? throw new InvalidDataException("it holds another kind of record");
                var picture = PhotoRecords.ToTexture(record) ?? throw new InvalidDataException("it holds no pixels");
                entries.Add(new Entry(id, file.Name, picture, null));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or FormatException or ArgumentException or UnauthorizedAccessException)
            {
                entries.Add(new Entry(id, file.Name, null, e.Message));
            }
        }

        return entries;
    }

    /// <summary>A PNG file name that keeps the photo id readable and cannot leave the export folder.</summary>
    public static string PngName(string id)
    {
        // Works on a copy of the characters and replaces all but ASCII letters, digits, '_' and
        // '-': "a/b 1" becomes "a_b_1", giving "PoseParty-a_b_1.png". An empty id becomes "photo".
        var chars = id.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]) && chars[i] is not ('_' or '-'))
            {
                chars[i] = '_';
            }
        }

        var name = chars.Length == 0 ? "photo" : new string(chars);
        return "PoseParty-" + name + ".png";
    }

    public static int List(string dir, TextWriter output, TextWriter error)
    {
        var entries = Read(dir);
        if (entries.Count == 0)
        {
            output.WriteLine($"No photos in {dir}.");
            return ExitCodes.Ok;
        }

        foreach (var e in entries)
        {
            if (e.Picture is { } p)
            {
                output.WriteLine($"{Printable(e.Id)}  {p.width}x{p.height}  {Printable(e.File)}");
            }
            else
            {
                error.WriteLine($"poseparty: skipped the damaged photo record '{Printable(e.File)}': {e.Problem}");
            }
        }

        return ExitCodes.Ok;
    }

    public static int Export(string dir, string target, TextWriter output, TextWriter error)
    {
        string real;
        try
        {
            real = SaveFolder.ResolveReal(target);
        }
        catch (IOException e)
        {
            error.WriteLine($"poseparty: cannot use the export folder '{target}': {e.Message}");
            return ExitCodes.Failure;
        }

        if (SaveFolder.SystemRefusalFor(real, "the export folder") is { } refusal)
        {
            error.WriteLine("poseparty: " + refusal);
            return ExitCodes.Failure;
        }

        var entries = Read(dir);
        if (entries.Count == 0)
        {
            output.WriteLine($"No photos in {dir}; nothing exported.");
            return ExitCodes.Ok;
        }

        try
        {
            Directory.CreateDirectory(real);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"poseparty: cannot create the export folder '{real}': {e.Message}");
            return ExitCodes.Failure;
        }

        var written = 0;
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in entries)
        {
            if (e.Picture is not { } picture)
            {
                error.WriteLine($"poseparty: skipped the damaged photo record '{Printable(e.File)}': {e.Problem}");
                continue;
            }

            var path = Path.Combine(real, DistinctName(PngName(e.Id), taken));
            try
            {
                WriteReplacing(path, picture.EncodeToPNG());
                output.WriteLine($"{Printable(e.Id)} -> {path}");
                written++;
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"poseparty: cannot write '{path}': {x.Message}");
                return ExitCodes.Failure;
            }
        }

        output.WriteLine($"Exported {written} photo(s) to {real}.");
        return ExitCodes.Ok;
    }

    /// <summary>The photo id as one line of text: control characters shown as escapes, never sent to the terminal.</summary>
    public static string Printable(string id)
    {
        var sb = new System.Text.StringBuilder(id.Length);
        foreach (var c in id)
        {
            if (char.IsControl(c) || c is '\\')
            {
                sb.Append(c == '\\' ? "\\\\" : $"\\u{(int)c:x4}");
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    /// <summary>Two ids that clean to one file name get "-2", "-3"... instead of one photo replacing the other.</summary>
    private static string DistinctName(string name, HashSet<string> taken)
    {
        var candidate = name;
        for (var n = 2; !taken.Add(candidate); n++)
        {
            candidate = name[..^".png".Length] + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        }

        return candidate;
    }

    /// <summary>
    /// Writes the bytes to a new temporary file beside the name (created new, so never through a link planted there)
    /// and renames it over the name: a link at the name is replaced, never followed, and a failure leaves no half file.
    /// </summary>
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temporary = Core.Saving.SaveFileNames.TemporaryFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            File.Delete(temporary);
            throw;
        }
    }
}
