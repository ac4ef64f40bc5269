using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>The groups of save-store data kinds, created, loaded or saved together.</summary>
public enum GameDataType
{
    ProfileData = 0,
    LevelData = 1,
    SettingData = 2,
}

/// <summary>A data kind of the save store: turns its state into one blob of bytes and back.</summary>
public interface IGameData
{
    /// <summary>Rebuilds the state from a cached blob, or from nothing when none is cached.</summary>
    void OnLoadData(byte[]? bytes);
    /// <summary>The blob of the current state, or null for nothing to keep.</summary>
    byte[]? OnSaveData();
    void CreateData();
    void ClearData();
}

/// <summary>Marks a field that <see cref="GameUtil.SerializationToData"/> copies into a container.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SaveAttribute : Attribute;

/// <summary>Marks a save-store data kind and names its group.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RegisterGameData(GameDataType dataType) : DynamicScriptAttribute
{
    public GameDataType DataType { get; } = dataType;
}
