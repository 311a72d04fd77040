namespace Railshot.Game.Flow;

/// <summary>JSON for arrays, by wrapping them in a record with one field.</summary>
public static class JsonUtilityArrays
{
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? Items;
    }

    public static T[]? FromJson<T>(string json) => JsonRecords.FromJson<Wrapper<T>>(json).Items;

    public static string ToJson<T>(T[] array) => JsonRecords.ToJson(new Wrapper<T> { Items = array });

    public static string ToJson<T>(T[] array, bool prettyPrint) => JsonRecords.ToJson(new Wrapper<T> { Items = array }, prettyPrint);
}
