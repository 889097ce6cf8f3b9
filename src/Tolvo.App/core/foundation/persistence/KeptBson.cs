using System.Collections.Concurrent;
using System.Reflection;
using LiteDB;

namespace com.TolvoTech.Tolvo3D.Scripts.Persistence;

/// <summary>
/// Stored documents that this version does not wholly understand: the members that a newer version wrote stay
/// through a write of this one, and a document that does not read is set aside as it came.
/// </summary>
public static class KeptBson
{
    static readonly ConcurrentDictionary<Type, HashSet<string>> memberNames = new();

    /// <summary>Members of the stored document that the type has no member for go into the one about to be written.</summary>
    public static void KeepUnknownMembers(BsonDocument stored, BsonDocument written, Type type)
    {
        var known = memberNames.GetOrAdd(type, MemberNames);
        foreach (var (name, member) in stored)
            if (!known.Contains(name) && !written.ContainsKey(name)) written[name] = member;
    }

    /// <summary>Moves a document that does not read into the collection of the same name with "Unreadable" after it.</summary>
    public static void SetAside(LiteDatabase db, string collection, BsonDocument document, Exception why)
    {
        Log.Error($"[KeptBson] a document of {collection} cannot be read and is set aside in {collection}Unreadable: {why.Message}");
        db.GetCollection(collection + "Unreadable").Upsert(document);
        db.GetCollection(collection).Delete(document["_id"]);
    }

    /// <summary>Every name under which the mapper may write a member of the type, ignored members included.</summary>
    static HashSet<string> MemberNames(Type type)
    {
        const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "_id" };
        foreach (var member in type.GetProperties(Public).Cast<MemberInfo>().Concat(type.GetFields(Public)))
        {
            names.Add(member.Name);
            if (member.GetCustomAttributes(typeof(BsonFieldAttribute), true) is [BsonFieldAttribute { Name: { } field }, ..]) names.Add(field);
        }
        return names;
    }
}
