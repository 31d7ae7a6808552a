using System.Text;

namespace CropSlide.Engine.Content;

/// <summary>A loaded text document (from the packaged assets or a content bundle): its name and its UTF-8 text.</summary>
public sealed class TextAsset
{
    /// <summary>Wraps <paramref name="bytes"/>; a UTF-8 byte order mark is dropped from <see cref="text"/>.</summary>
    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        this.bytes = bytes;
        var skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        text = Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>The name the asset was found by (a file name inside a bundle, a path among the packaged assets).</summary>
    public string name { get; }

    /// <summary>The raw bytes, as stored.</summary>
    public byte[] bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (invalid sequences become U+FFFD).</summary>
    public string text { get; }

    public override string ToString() => name;
}
