/*
 * Rebuilds each mesh and clip by name and compares a short fingerprint with the one stored in a
 * text table beside the test binaries. Table feeds the theories one name at a time, so a failure
 * names the asset that changed. A separate test compares the tables' names with the libraries' own
 * lists, which catches an asset added without a fingerprint. A deliberate change to an asset needs
 * its table line changed too.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using ShootingRange.Platform.Audio;
using ShootingRange.Platform.Meshes;

namespace ShootingRange.Tests.Game;

/// <summary>
/// Every mesh and sound the game draws and plays, by a hash of all its numbers: a move of the code that
/// builds them, or a change to a shared builder, shows here as a mesh or clip that is no longer the same.
/// </summary>
public class ContentFingerprintTests
{
    public static TheoryData<string, string> Meshes() => Table("meshes.txt");

    public static TheoryData<string, string> Clips() => Table("clips.txt");

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Each_mesh_is_built_as_it_always_was(string name, string expected) => Assert.Equal(expected, Fingerprint(MeshLibrary.Build(name)));

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_is_made_as_it_always_was(string name, string expected) => Assert.Equal(expected, Fingerprint(ClipLibrary.Build(name)));

    /// <summary>
    /// Order counts: the two sequences are compared item by item, so a name moved within a library
    /// fails as well.
    /// </summary>
    [Fact]
    public void The_libraries_hold_exactly_the_fingerprinted_names_in_order()
    {
        Assert.Equal(Table("meshes.txt").Select(r => (string)r[0]), MeshLibrary.Names);
        Assert.Equal(Table("clips.txt").Select(r => (string)r[0]), ClipLibrary.Names);
    }

    /// <summary>
    /// Writes each vertex and index out as text and hashes that. The R format keeps enough digits
    /// to tell any two different floats apart, and the invariant culture keeps the text the same on
    /// machines with other decimal signs. Reordered vertices or indices change the result even if
    /// the shape looks the same.
    /// </summary>
    internal static string Fingerprint(Mesh m)
    {
        var s = new StringBuilder();
        s.Append(CultureInfo.InvariantCulture, $"{m.VertexCount} {m.Indices.Length / 3}|");
        for (int i = 0; i < m.VertexCount; i++)
            s.Append(CultureInfo.InvariantCulture, $"{m.Positions[i]:R}{m.Normals[i]:R}{m.TexCoords[i]:R}{m.Colors[i].R:R},{m.Colors[i].G:R},{m.Colors[i].B:R},{m.Colors[i].A:R};");
        foreach (var i in m.Indices) s.Append(i).Append(',');
        return $"{m.VertexCount}v {m.Indices.Length / 3}t " + Hash(s.ToString());
    }

    /// <summary>
    /// Hashes the raw bytes of the samples, so a change in a single bit shows. BlockCopy counts in
    /// bytes, hence the length times sizeof(float). The sample rate is not hashed but stands in the
    /// readable prefix.
    /// </summary>
    internal static string Fingerprint(AudioClip c)
    {
        var bytes = new byte[c.Samples.Length * sizeof(float)];
        Buffer.BlockCopy(c.Samples, 0, bytes, 0, bytes.Length);
        return $"{c.Samples.Length}@{c.SampleRate} " + Convert.ToHexString(SHA256.HashData(bytes))[..16];
    }

    /// <summary>
    /// Sixteen hex digits are the first 8 bytes of the SHA-256.
    /// </summary>
    private static string Hash(string s) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(s)))[..16];

    /// <summary>
    /// Each line is a name, a tab and the expected fingerprint, split at the first tab. A line
    /// without a tab, even a blank one, makes the slice throw.
    /// </summary>
    private static TheoryData<string, string> Table(string file)
    {
        var data = new TheoryData<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Game", "fingerprints", file)))
        {
            var tab = line.IndexOf('\t');
            data.Add(line[..tab], line[(tab + 1)..]);
        }
        return data;
    }
}
