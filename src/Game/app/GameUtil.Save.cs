using System.Numerics;
using System.Reflection;
using Digtown.Game.Framework;

namespace Digtown.Game.App;

/// <summary>Saving the framework store, and the field bridge between objects and <see cref="SerializedData"/>.</summary>
public static partial class GameUtil
{
    /// <summary>Announces the save, saves every data kind and writes the store's file.</summary>
    public static void SaveGame()
    {
        MsgCenter.Instance.Send(EventList.SaveGame, EmptyParams);
        GameDataManager.Get.Save();
        GameDataManager.Get.WriteToFile();
    }

    /// <summary>
    /// Copies every <see cref="SaveAttribute"/> field of the object (its own class and every base,
    /// public or not) into the container under "Class.field", chosen by the field's declared
    /// type, so an empty string or array is stored too. An <see cref="IStreamData"/> value is
    /// kept as its stream bytes, with its class name under the key followed by "_type". Fields
    /// of other types are left out.
    /// </summary>
    public static void SerializationToData(SerializedData container, object obj)
    {
        foreach (var field in SavedFields(obj))
        {
            string key = obj.GetType().Name + "." + field.Name;
            Type t = field.FieldType;
            object? v = field.GetValue(obj);
            if (t == typeof(int)) container.SetInt(key, (int)v!);
            else if (t == typeof(float)) container.SetFloat(key, (float)v!);
            else if (t == typeof(string)) container.SetString(key, (string?)v);
            else if (t == typeof(bool)) container.SetBool(key, (bool)v!);
            else if (t == typeof(long)) container.SetLong(key, (long)v!);
            else if (t == typeof(int[])) container.SetIntArray(key, (int[]?)v);
            else if (t == typeof(bool[])) container.SetBoolArray(key, (bool[]?)v);
            else if (t == typeof(float[])) container.SetFloatArray(key, (float[]?)v);
            else if (t == typeof(string[])) container.SetStringArray(key, (string[]?)v);
            else if (t == typeof(Vector3)) container.SetVector3(key, (Vector3)v!);
            else if (t == typeof(Vector2Int)) container.SetVector2Int(key, (Vector2Int)v!);
            else if (t == typeof(Vector2)) container.SetVector2(key, (Vector2)v!);
            else if (t.IsEnum) container.SetString(key, v!.ToString());
            else if (typeof(IStreamData).IsAssignableFrom(t) && v is IStreamData data)
            {
                var stream = new MemoryStream();
                data.WriteStreamData(stream);
                container.SetByteArray(key, stream.ToArray());
                container.SetString(key + "_type", data.GetType().FullName);
            }
        }
    }

    /// <summary>
    /// Sets every <see cref="SaveAttribute"/> field whose key the container holds; a field whose
    /// key is absent keeps its value. A stored <see cref="IStreamData"/> is recreated only as a
    /// game class that fits the field, whatever class name the container names.
    /// </summary>
    public static void DeserializationToData(SerializedData container, object obj)
    {
        foreach (var field in SavedFields(obj))
        {
            string key = obj.GetType().Name + "." + field.Name;
            if (!container.HasData(key)) continue;
            Type t = field.FieldType;
            object? value =
                t == typeof(int) ? container.GetInt(key) :
                t == typeof(float) ? container.GetFloat(key) :
                t == typeof(string) ? container.GetString(key) :
                t == typeof(bool) ? container.GetBool(key) :
                t == typeof(long) ? container.GetLong(key) :
                t == typeof(int[]) ? container.GetIntArray(key) :
                t == typeof(bool[]) ? container.GetBoolArray(key) :
                t == typeof(float[]) ? container.GetFloatArray(key) :
                t == typeof(string[]) ? container.GetStringArray(key) :
                t == typeof(Vector3) ? container.GetVector3(key) :
                t == typeof(Vector2Int) ? container.GetVector2Int(key) :
                t == typeof(Vector2) ? container.GetVector2(key) :
                t.IsEnum ? ParseEnum(t, container.GetString(key)) :
                typeof(IStreamData).IsAssignableFrom(t) ? ReadStreamObject(container, key, t) :
                field.GetValue(obj);
            field.SetValue(obj, value);
        }
    }

    static IEnumerable<FieldInfo> SavedFields(object obj)
    {
        for (Type? t = obj.GetType(); t != null; t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(SaveAttribute), inherit: false)) yield return field;
            }
        }
    }

    static object ParseEnum(Type type, string? name) =>
        name != null && Enum.GetNames(type).Contains(name, StringComparer.Ordinal)
            ? Enum.Parse(type, name)
            : throw new InvalidDataException($"'{name}' is not a member of {type.Name}");

    static IStreamData ReadStreamObject(SerializedData container, string key, Type fieldType)
    {
        string? name = container.GetString(key + "_type");
        Type? type = name == null ? null : fieldType.Assembly.GetType(name) ?? typeof(GameUtil).Assembly.GetType(name);
        if (type == null || !fieldType.IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new InvalidDataException($"'{name}' stored under {key} is not a {fieldType.Name} that can be made");
        var data = (IStreamData)Activator.CreateInstance(type)!;
        data.ReadStreamData(new MemoryStream(container.GetByteArray(key) ?? []));
        return data;
    }
}
