/*
 * Reads and writes Row by hand, walking the JSON tokens. Read branches on the first token: null
 * gives no row, an array becomes the cells, an object is read property by property, and anything
 * else throws. ReadTexts turns each cell array into texts for both forms.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Qorvanguard.Game.Config.Tables;

/// <summary>Rows read either as a plain array of cells or as the full object; they are written as the object.</summary>
public sealed class RowJsonConverter : JsonConverter<Row>
{
    public override Row? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType == JsonTokenType.StartArray) return new Row(ReadTexts(ref reader));
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a row is an array of cells or an object");
        var row = new Row();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "cells": row.cells = ReadTexts(ref reader); break;
                case "objectPathCells": row.objectPathCells = ReadTexts(ref reader); break;
                // A null here gives an empty list, while null for either text list makes ReadTexts
                // throw.
                case "referenceIndex": row.referenceIndex = JsonSerializer.Deserialize<List<int>>(ref reader) ?? []; break;
                // Steps over the whole value, nested ones included, so the next Read meets a
                // property name or the end.
                default: reader.Skip(); break;
            }
        }
        // Properties may come in any order or be absent, so the lists are levelled to the cells
        // only at the end.
        row.LevelCells();
        return row;
    }

    static List<string> ReadTexts(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("an array of cells was expected");
        var list = new List<string>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A number keeps its written form: 1.50 becomes "1.50", with no trip through a double.
            list.Add(reader.TokenType switch
            {
                JsonTokenType.String => reader.GetString() ?? "",
                JsonTokenType.Number => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
                JsonTokenType.True => "True",
                JsonTokenType.False => "False",
                JsonTokenType.Null => "",
                _ => throw new JsonException("a cell is a text, a number or a bool"),
            });
        }
        return list;
    }

    public override void Write(Utf8JsonWriter writer, Row value, JsonSerializerOptions options)
    {
        // Object cells are not written; their paths are, and LoadObjects can bring them back.
        writer.WriteStartObject();
        writer.WritePropertyName("cells");
        JsonSerializer.Serialize(writer, value.cells);
        writer.WritePropertyName("objectPathCells");
        JsonSerializer.Serialize(writer, value.objectPathCells);
        writer.WritePropertyName("referenceIndex");
        JsonSerializer.Serialize(writer, value.referenceIndex);
        writer.WriteEndObject();
    }
}
