/*
 * Checks the table model that turns rows of text cells into typed values and records, and its
 * mapping to objects. Table parses JSON into a ModelContainer, which the tests read through the
 * indexer, GetCollection or ToList, fill with Load and write with Save through the protocol held
 * in syncProtocol. The later tests register tables as resources and let iSOResource map them to
 * dictionaries, lists, single objects and nested objects, matching columns to members by title.
 * Resources and the reader hook are static, so a test sets what it needs there before it reads.
 */
using Qorvanguard.Engine;
using Qorvanguard.Game.Config;
using Qorvanguard.Game.Config.Protocols;
using Qorvanguard.Game.Config.Tables;
using static Qorvanguard.Game.Tests.Config.Fixtures;

namespace Qorvanguard.Game.Tests.Config;

public class TableTests : ConfigTestBase
{
    static ModelContainer Table(string json) => FieldJson.FromJson<ModelContainer>(json)!;

    /// <summary>
    /// Several tests build variants by calling Replace on exact pieces of this text, such as the
    /// class name, "Small" or the whole rows array. A change of spacing or values here can turn
    /// such a Replace into one that does nothing, so check those calls when editing it.
    /// </summary>
    static readonly string Offers = $$"""
        { "className": "{{typeof(OfferRecord).FullName}}",
          "columns": [ { "title": "count", "typeString": "System.Int32" }, { "title": "name", "typeString": "System.String" },
                       { "title": "price", "typeString": "System.Single" } ],
          "rows": [ [ "1", "Small", "0.99" ], [ "5", "Big", "4.5" ] ] }
        """;

    [Fact]
    public void A_table_resource_gives_one_typed_record_per_row()
    {
        var table = Table(Offers);
        var records = table.GetCollection<OfferRecord>();
        Assert.Equal([(1, "Small", 0.99f), (5, "Big", 4.5f)], records.Select(r => (r.count, r.name, r.price)));
        // The first type argument picks the collection to fill and the second the record type.
        Assert.Equal(2, table.GetCollection<HashSet<OfferRecord>, OfferRecord>().Count);
        Assert.Equal(["Small", "Big"], table.ToList<OfferRecord>().Select(r => r.name));
    }

    [Fact]
    public void An_unregistered_class_name_gives_no_records_and_a_warning()
    {
        var table = Table(Offers.Replace(typeof(OfferRecord).FullName!, typeof(Unregistered).FullName!));
        using var log = EngineLog.Capture();
        // Records of any class would fit object, so the empty result comes from the class name
        // being refused.
        Assert.Empty(table.GetCollection<object>());
        Assert.Equal(1, Warnings(log));
        var sys = Table(Offers.Replace(typeof(OfferRecord).FullName!, "System.IO.FileInfo"));
        // A class of the runtime is refused like an unregistered one. The warning count was taken
        // before this read and does not include it.
        Assert.Empty(sys.GetCollection<object>());
    }

    [Fact]
    public void A_cell_that_does_not_convert_to_its_member_reaches_the_caller()
    {
        // The count column is System.Int32, and "five" throws when a record is filled from it. A
        // single cell read through the indexer is more lenient: there "abc" gives 0.
        var table = Table(Offers.Replace("\"5\"", "\"five\""));
        Assert.Throws<ArgumentException>(() => table.GetCollection<OfferRecord>());
    }

    [Theory]
    [InlineData("abc", "System.Int32", 0)]
    [InlineData("1e3", "System.Single", 1000f)]
    [InlineData("1,234.5", "System.Single", 1234.5f)]
    [InlineData("true", "System.Boolean", true)]
    [InlineData("maybe", "System.Boolean", false)]
    [InlineData("2", "Enum:eStatus", eStatus.DONE)]
    [InlineData("zz", "Enum:eStatus", eStatus.LOCKED)]
    [InlineData("2", "Enum:NoSuchEnum", "2")]
    [InlineData("text", "System.String", "text")]
    public void Cells_read_by_their_type_string(string cell, string typeString, object expected)
    {
        var table = Table($$"""{ "columns": [ { "title": "v", "typeString": "{{typeString}}" } ], "rows": [ [ "{{cell}}" ] ] }""");
        Assert.Equal(expected, table[0, 0]);
    }

    [Fact]
    public void Colour_and_vector_cells_read_and_write_their_text_forms()
    {
        // "1 2" gives only two components, and the missing third is filled with 0.
        var table = Table("""{ "columns": [ { "title": "c", "typeString": "Engine.Color" }, { "title": "v", "typeString": "Engine.Vector3" } ], "rows": [ [ "#00FF00", "1 2" ] ] }""");
        Assert.Equal(new Color(0, 255, 0), table[0, 0]);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), table[0, 1]);
        // Writing turns the value back into cell text, two hex digits for each of the four parts
        // in order, so 1, 2, 3, 4 becomes "#01020304".
        table[0, 0] = new Color(1, 2, 3, 4);
        Assert.Equal("#01020304", table.rows[0].cells[0]);
    }

    [Fact]
    public void Columns_are_found_by_title_ignoring_case_and_reads_past_the_end_are_null()
    {
        var table = Table(Offers);
        Assert.Equal(0.99f, table[0, "PRICE"]);
        // An unknown title, a row past the end and a column past the end all read as null; only
        // the negative row index throws.
        Assert.Null(table[0, "nothing"]);
        Assert.Null(table[5, 0]);
        Assert.Null(table[0, 9]);
        Assert.Throws<ArgumentOutOfRangeException>(() => table[-1, 0]);
        table[1, "Name"] = "Huge";
        Assert.Equal("Huge", table[1, "name"]);
    }

    [Fact]
    public void A_table_without_rows_is_empty()
    {
        var table = Table(Offers.Replace("""[ [ "1", "Small", "0.99" ], [ "5", "Big", "4.5" ] ]""", "[]"));
        Assert.False(table.Any);
        Assert.Equal(0, table.Count);
        Assert.Empty(table.GetCollection<OfferRecord>());
    }

    [Fact]
    public void A_shared_table_reads_the_rows_it_lists()
    {
        var source = Table("""{ "columns": [ { "title": "n", "typeString": "System.Int32" } ], "rows": [ ["0"], ["10"], ["20"], ["30"], ["40"] ] }""");
        // The reference index is set on source row 4, which the view shows as its row 0, to prove
        // that it is looked up through the same mapping as the cells.
        source.rows[4].referenceIndex[0] = 7;
        // sharedRows holds row numbers of the source in the order the view shows them: view row 0
        // is source row 4, with value 40, and view row 1 is source row 1, with value 10. Count is
        // the length of this list, not of the source.
        var view = new ModelContainer { sharedContainer = source, sharedRows = [4, 1] };
        Assert.True(view.isShared);
        Assert.Equal(2, view.Count);
        Assert.Equal(40, view[0, "n"]);
        Assert.Equal(10, view[1, "N"]);
        Assert.Equal(7, view.GetReferenceIndex(0, "n"));
        Assert.Equal(["n"], view.columnsName);
        // Past its end a shared table throws, where a table with its own rows returns null.
        Assert.Throws<ArgumentOutOfRangeException>(() => view[2, "n"]);
        // A write through the view has no effect on what it reads: the cell still gives 40
        // afterwards.
        view[0, "n"] = 99;
        Assert.Equal(40, view[0, "n"]);
    }

    [Fact]
    public void Load_takes_the_overlay_read_through_its_protocol_and_refines_enum_markers()
    {
        var table = Table(Offers);
        // Load needs both the path and the protocol; with neither set it leaves the table as it
        // is.
        table.path = "Configs/Offers/_Pool.txt";
        table.syncProtocol = new SyncProtocol(typeof(iCDNJSON).FullName!);
        // The hook answers for this one name, so the overlay can only arrive if Load asks for
        // exactly the table's path.
        PluginDataFiles.Reader = name => name != "Configs/Offers/_Pool.txt" ? null : $$"""
            { "className": "{{typeof(OfferRecord).FullName}}",
              "columns": [ { "title": "name", "typeString": "System.String" }, { "title": "kind:Enum.eStatus" }, { "title": "icon:Ref" } ],
              "rows": [ [ "Remote", "OPEN", "" ], [ "Other", "LOCKED", "", "extra" ], [ "Bad", "NOPE", "" ] ] }
            """;
        table.Load();
        // The part of a title after the colon is a marker. Load cuts it off and turns it into the
        // type string: "kind:Enum.eStatus" becomes the title "kind" with "Enum:eStatus", and
        // "icon:Ref" becomes "icon" with "Engine.Object".
        Assert.Equal(["name", "kind", "icon"], table.columnsName);
        Assert.Equal("Enum:eStatus", table.columns[1].typeString);
        Assert.Equal("Engine.Object", table.columns[2].typeString);
        // Enum names in the cells are rewritten as member values: OPEN to 1, LOCKED to 0, and
        // NOPE, which matches no member, to -1.
        Assert.Equal(["1", "0", "-1"], table.rows.Select(r => r.cells[1]));
        Assert.Equal(eStatus.OPEN, table[0, "kind"]);
        // The overlay text carries no path, so the table's own must survive the load.
        Assert.Equal("Configs/Offers/_Pool.txt", table.path);
        // Neither the surplus cell in the second row nor the -1 in the third stops a record from
        // being made.
        Assert.Equal(["Remote", "Other", "Bad"], table.GetCollection<OfferRecord>().Take(3).Select(r => r.name));
    }

    [Fact]
    public void Load_without_a_path_or_an_overlay_keeps_the_built_in_rows()
    {
        var table = Table(Offers);
        // Two ways of finding nothing are covered: first no path and no protocol, then a path for
        // which no file is delivered.
        table.Load();
        table.path = "missing.txt";
        table.syncProtocol = new SyncProtocol(typeof(iCDNJSON).FullName!);
        table.Load();
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void Load_of_an_unknown_enum_marker_fails()
    {
        var table = Table(Offers);
        table.path = "x.txt";
        table.syncProtocol = new SyncProtocol(typeof(iCDNJSON).FullName!);
        PluginDataFiles.Reader = _ => """{ "columns": [ { "title": "kind:Enum.Nope" } ], "rows": [ [ "A" ] ] }""";
        // Assert.Throws accepts the exact type only. A marker naming an unknown enum must
        // therefore give a plain ArgumentException, and one with no enum name after "Enum" the
        // derived ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(table.Load);
        PluginDataFiles.Reader = _ => """{ "columns": [ { "title": "kind:Enum" } ], "rows": [ [ "A" ] ] }""";
        Assert.Throws<ArgumentOutOfRangeException>(table.Load);
    }

    [Fact]
    public void Save_trims_the_rows_and_writes_through_the_protocol()
    {
        var table = Table(Offers);
        table.rows[0].cells.Add("stray");
        table.Save();
        // Without a path and a protocol Save does nothing at all, not even the trimming, so the
        // row keeps its fourth cell. Once both are set, the row is cut to the three columns.
        Assert.Equal(4, table.rows[0].cells.Count);
        table.path = "tables/offers.json";
        table.syncProtocol = new SyncProtocol(typeof(iCacheJSON).FullName!);
        table.Save();
        Assert.Equal(3, table.rows[0].cells.Count);
        var copy = Table(Offers.Replace("Small", "Changed"));
        copy.path = table.path;
        copy.syncProtocol = table.syncProtocol;
        // The copy starts with "Changed" and is then emptied, so "Small" can only come back from
        // the saved file.
        copy.rows.Clear();
        copy.Load();
        Assert.Equal(["Small", "Big"], copy.GetCollection<OfferRecord>().Select(r => r.name));
    }

    [Fact]
    public void Enum_names_round_trip_through_the_marker()
    {
        var wrapper = new ModelWrapper([new Column("kind", "Enum:eStatus")], [new Row(["2"]), new Row(["0"])]);
        // The type moves from the type string into the title, and the values 2 and 0 become DONE
        // and LOCKED. RefineColumnsType below does the reverse, so the cells read as enum members
        // again.
        wrapper.ReplaceWithEnumNames();
        Assert.Equal("kind:Enum.eStatus", wrapper.columns[0].title);
        Assert.Equal(["DONE", "LOCKED"], wrapper.rows.Select(r => r.cells[0]));
        var table = new ModelContainer { columns = wrapper.columns, rows = wrapper.rows };
        ModelWrapper.RefineColumnsType(table);
        Assert.Equal([eStatus.DONE, eStatus.LOCKED], new[] { table[0, 0], table[1, 0] });
    }

    [Fact]
    public void Added_columns_and_rows_fill_every_list()
    {
        var table = Table(Offers);
        table.AddColumn(new Column("active", "System.Boolean"));
        // A row keeps three parallel lists: cells, objectCells and referenceIndex. A new column
        // has to lengthen all of them, here from 3 to 4, with "0" as the text of the new cell.
        Assert.All(table.rows, r => Assert.Equal(("0", 4, 4), (r.cells[3], r.objectCells.Count, r.referenceIndex.Count)));
        // A null row asks for a default one, with a "0" cell for each column; the result is its
        // index.
        int i = table.AddRow(null);
        Assert.Equal(["0", "0", "0", "0"], table.rows[i].cells);
    }

    // --- tables mapped to objects ---

    const string Products = """
        { "columns": [ { "title": "Key", "typeString": "System.String" }, { "title": "price", "typeString": "System.Int32" },
                       { "title": "kind", "typeString": "System.String" } ],
          "rows": [ [ "gold", "5", "OPEN" ], [ "gems", "9", "2" ] ] }
        """;

    /// <summary>
    /// What gets registered is a parsed ModelContainer, not a text asset, because iSOResource reads
    /// tables.
    /// </summary>
    void RegisterTable(string path, string json) => Resources.Register(path, Table(json));

    [Fact]
    public void SO_resource_maps_a_table_to_a_dictionary_by_its_key_column()
    {
        RegisterTable("Configs/_Products", Products);
        // The table was registered without ".asset", so the mapping has to drop the extension
        // before the lookup.
        var dict = (Dictionary<string, ProductRecord>)new iSOResource().GetObject("Configs/_Products.asset", typeof(Dictionary<string, ProductRecord>))!;
        Assert.Equal(["gold", "gems"], dict.Keys);
        Assert.Equal((5, eStatus.OPEN), (dict["gold"].price, dict["gold"].kind));
        Assert.Equal(eStatus.DONE, dict["gems"].kind);
        Assert.Equal("", dict["gold"].Key);
    }

    [Theory]
    [InlineData("OPEN", eStatus.OPEN)]
    [InlineData("2", eStatus.DONE)]
    [InlineData("0", eStatus.LOCKED)]
    public void SO_resource_reads_an_enum_cell_by_exact_name_or_member_value(string cell, eStatus expected)
    {
        // A single object is filled from the first row, the one whose "OPEN" cell is replaced
        // here.
        RegisterTable("Configs/_Kinds", Products.Replace("\"OPEN\"", "\"" + cell + "\""));
        var one = (ProductRecord)new iSOResource().GetObject("Configs/_Kinds", typeof(ProductRecord))!;
        Assert.Equal(expected, one.kind);
    }

    [Theory]
    [InlineData(" OPEN")]
    [InlineData("OPEN ")]
    [InlineData("open")]
    [InlineData("OPEN,DONE")]
    [InlineData("LOCKED, DONE")]
    [InlineData("+1")]
    [InlineData("7")]
    [InlineData("1.0")]
    public void SO_resource_refuses_an_enum_cell_that_names_no_member_exactly(string cell)
    {
        // The match is stricter than Enum.Parse, which trims spaces and combines lists: there
        // "LOCKED, DONE" would give 0 | 2 = 2 and pass as DONE. A signed, fractional or undefined
        // number is refused as well.
        RegisterTable("Configs/_Kinds", Products.Replace("\"OPEN\"", "\"" + cell + "\""));
        Assert.Throws<ArgumentException>(() => new iSOResource().GetObject("Configs/_Kinds", typeof(ProductRecord)));
    }

    [Fact]
    public void SO_resource_refuses_a_repeated_key()
    {
        // Both rows now have the key "gold"; the mapping must throw instead of letting the later
        // row replace the earlier.
        RegisterTable("Configs/_Dupes", Products.Replace("gems", "gold"));
        Assert.Throws<ArgumentException>(() => new iSOResource().GetObject("Configs/_Dupes", typeof(Dictionary<string, ProductRecord>)));
    }

    [Fact]
    public void SO_resource_maps_lists_and_single_objects()
    {
        RegisterTable("Configs/_Products", Products);
        var list = (List<ProductRecord>)new iSOResource().GetObject("Configs/_Products", typeof(List<ProductRecord>))!;
        Assert.Equal([5, 9], list.Select(p => p.price));
        var one = (ProductRecord)new iSOResource().GetObject("Configs/_Products", typeof(ProductRecord))!;
        Assert.Equal(5, one.price);
        Assert.Null(new iSOResource().GetObject("Configs/_Missing", typeof(ProductRecord)));
        RegisterTable("Configs/_Empty", Products.Replace("""[ [ "gold", "5", "OPEN" ], [ "gems", "9", "2" ] ]""", "[]"));
        // A table that exists but has no rows gives an empty list, whereas a missing table gives
        // null.
        Assert.Empty((List<ProductRecord>)new iSOResource().GetObject("Configs/_Empty", typeof(List<ProductRecord>))!);
    }

    [Fact]
    public void SO_resource_follows_nested_tables_in_object_cells()
    {
        RegisterTable("Configs/_Products", Products);
        // objectPathCells runs parallel to cells and names the table behind an object cell. The
        // list member products takes every row of that table, while best takes the single row
        // given by referenceIndex: 1 is the "gems" row with price 9.
        RegisterTable("Configs/_Holder", """
            { "columns": [ { "title": "title", "typeString": "System.String" }, { "title": "products", "typeString": "Engine.Object" },
                           { "title": "best", "typeString": "Engine.Object" } ],
              "rows": [ { "cells": [ "shop", "", "" ], "objectPathCells": [ "", "Configs/_Products", "Configs/_Products" ], "referenceIndex": [ 0, 0, 1 ] } ] }
            """);
        var holder = (HolderRecord)new iSOResource().GetObject("Configs/_Holder", typeof(HolderRecord))!;
        Assert.Equal("shop", holder.title);
        Assert.Equal(["", ""], holder.products.Select(p => p.Key));
        Assert.Equal([5, 9], holder.products.Select(p => p.price));
        Assert.Equal(9, holder.best!.price);

        // Writing follows the same links as reading. The title goes into the holder's row, and the
        // price of best goes into row 1 of the products table, replacing 9 with 42.
        new iSOResource().SetObject(new HolderRecord { title = "changed", best = new ProductRecord { price = 42 } }, "Configs/_Holder", typeof(HolderRecord));
        var table = ModelContainer.FromResource("Configs/_Holder")!;
        Assert.Equal("changed", table[0, "title"]);
        Assert.Equal(42, ModelContainer.FromResource("Configs/_Products")![1, "price"]);
    }
}
