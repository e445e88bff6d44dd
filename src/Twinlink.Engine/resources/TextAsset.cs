using System.Text;

namespace Twinlink.Engine;

/// <summary>A data file loaded by name: its bytes, and its text as UTF-8.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    public string Text => Encoding.UTF8.GetString(Bytes);

    public override string ToString() => $"TextAsset '{Name}'";
}
