using Digtown.Game.Framework;

namespace Digtown.Game.Data;

/// <summary>
/// A data kind marked for the save store that takes no part in it: it does not derive from
/// <see cref="BaseGameData{T}"/>, so registration passes over it, and its hooks are empty.
/// </summary>
[RegisterGameData(GameDataType.LevelData)]
public sealed class LevelData : IGameData
{
    int _seed;

    public int Seed => _seed;

    public void OnLoadData(byte[]? bytes) { }

    public byte[]? OnSaveData() => null;

    public void CreateData() { }

    public void ClearData() { }

    /// <summary>Keeps the seed; there is nothing to generate.</summary>
    public void GenerateLevel(int seed, int maxLayer) => _seed = seed;
}
