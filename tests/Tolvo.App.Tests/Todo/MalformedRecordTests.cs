using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Tolvo.App.Tests.Todo;

/// <summary>A record the backend holds in a shape the app cannot read costs that record alone.</summary>
public sealed class MalformedRecordTests : TodoServerFixture
{
    [Fact]
    public async Task A_malformed_todo_is_left_out_with_a_log_line_and_kept_as_it_came_while_the_others_show_and_save()
    {
        var milk = New("买牛奶");
        Assert.True(await Todos.Insert(New("写周报")));
        Assert.True(await Todos.Insert(milk));
        var damaged = Rewrite(milk.id, todo =>
        {
            todo["isCompleted"] = "yes";
            todo["mood"] = new JsonObject { ["at"] = "2026-12-18T08:00:00Z" };
        });

        await Relaunch();
        Assert.Equal(["写周报"], Texts(Today));
        Assert.True(App.Logged("(id " + milk.id + ") cannot be read and is kept as it came"), string.Join("\n", App.Lines));

        // A save of its day, and a save after the next start, which reads the day from the local copy, send it back.
        Assert.True(await Todos.Insert(New("跑步")));
        Assert.Equal(["跑步", "写周报"], Texts(Today));
        await Relaunch();
        Assert.Equal(["跑步", "写周报"], Texts(Today));
        Assert.True(await Todos.Insert(New("读书")));
        Assert.True(JsonNode.DeepEquals(damaged, Stored(milk.id)));
    }

    /// <summary>The to-do's record as the backend stores it.</summary>
    JsonNode? Stored(string todoId)
    {
        var (_, json) = Row(todoId);
        return JsonNode.Parse(json)!["items"]!.AsArray().SingleOrDefault(t => (string?)t!["id"] == todoId);
    }

    SqliteConnection Open()
    {
        var db = new SqliteConnection("Data Source=" + Path.Combine(ServerData, "tolvo-server.db"));
        db.Open();
        return db;
    }

    /// <summary>The row of the stored day group that holds the to-do.</summary>
    (long Rowid, string Json) Row(string todoId)
    {
        using var db = Open();
        using var read = db.CreateCommand();
        read.CommandText = "SELECT rowid, json FROM docs WHERE kind='todo' AND json LIKE $id";
        read.Parameters.AddWithValue("$id", "%" + todoId + "%");
        using var rows = read.ExecuteReader();
        Assert.True(rows.Read());
        return (rows.GetInt64(0), rows.GetString(1));
    }

    /// <summary>Changes the stored day group that holds the to-do, as a damaged copy on the backend would be; the changed record.</summary>
    JsonNode Rewrite(string todoId, Action<JsonObject> change)
    {
        var (rowid, json) = Row(todoId);
        var group = JsonNode.Parse(json)!.AsObject();
        var record = group["items"]!.AsArray().Single(t => (string?)t!["id"] == todoId)!.AsObject();
        change(record);
        using var db = Open();
        using var write = db.CreateCommand();
        write.CommandText = "UPDATE docs SET json=$json WHERE rowid=$rowid";
        write.Parameters.AddWithValue("$json", group.ToJsonString());
        write.Parameters.AddWithValue("$rowid", rowid);
        Assert.Equal(1, write.ExecuteNonQuery());
        return record.DeepClone();
    }
}
