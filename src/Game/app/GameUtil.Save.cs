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
    /// public or not) into the container under "Class.field". An <see cref="IStreamData"/> value
    /// is kept as its stream bytes, with its class name under the key followed by "_type".
    /// Fields of other types are left out.
    /// </summary>
    public static void SerializationToData(SerializedData container, object obj)
    {
        foreach (var field in SavedFields(obj))
        {
            string key = obj.GetType().Name + "." + field.Name;
            object? v = field.GetValue(obj);
            switch (v)
            {
                case int i: container.SetInt(key, i); break;
                case float f: container.SetFloat(key, f); break;
                case string s: container.SetString(key, s); break;
                case bool b: container.SetBool(key, b); break;
                case long l: container.SetLong(key, l); break;
                case int[] ia: container.SetIntArray(key, ia); break;
                case bool[] ba: container.SetBoolArray(key, ba); break;
                case float[] fa: container.SetFloatArray(key, fa); break;
                case string[] sa: container.SetStringArray(key, sa); break;
                case Vector3 v3: container.SetVector3(key, v3); break;
                case Vector2Int v2i: container.SetVector2Int(key, v2i); break;
                case Vector2 v2: container.SetVector2(key, v2); break;
                case Enum e: container.SetString(key, e.ToString()); break;
                case IStreamData data:
                    var stream = new MemoryStream();
                    data.WriteStreamData(stream);
                    container.SetByteArray(key, stream.ToArray());
                    container.SetString(key + "_type", data.GetType().FullName);
                    break;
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
