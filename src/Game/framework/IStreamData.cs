namespace Digtown.Game.Framework;

/// <summary>Anything that can write itself to a stream and read itself back.</summary>
public interface IStreamData
{
    void WriteStreamData(Stream stream);
    void ReadStreamData(Stream stream);
}
