namespace Engine.Tests.Layers;

public class NamespaceCycleTests
{
    [Fact]
    public void No_namespace_of_the_engine_uses_one_that_uses_it_back()
    {
        var edges = NamespaceGraph.Read(NamespaceGraph.EngineSource);
        // Read from the real tree: the runtime sits on the object model, which sits on the log.
        Assert.Contains("Engine.Core", edges["Engine.Runtime"]);
        Assert.Contains("Engine.Diagnostics", edges["Engine.Core"]);
        Assert.Empty(NamespaceGraph.Cycles(edges));
    }

    [Fact]
    public void Every_namespace_uses_only_what_the_architecture_map_allows_it()
    {
        var allowed = FloorTable.Read(File.ReadAllText(FloorTable.MapFile));
        var edges = NamespaceGraph.Read(NamespaceGraph.EngineSource);
        var unmapped = edges.Keys.Where(n => !allowed.ContainsKey(n)).ToList();
        var outside = edges.SelectMany(e => e.Value.Where(u => allowed.TryGetValue(e.Key, out var may) && !may.Contains(u)).Select(u => $"{e.Key} -> {u}")).ToList();
        Assert.Empty(unmapped);
        Assert.Empty(outside);
        var stale = allowed.Keys.Where(n => !edges.ContainsKey(n)).ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void The_floor_table_reads_row_order_and_refuses_a_floor_that_names_one_above_it()
    {
        const string map = """
            | folder | what lives there | may use |
            |---|---|---|
            | `src/Engine/IO` | files | nothing of the engine |
            | `src/Engine/Log` | the log | IO |
            | `src/Engine/Core` | objects | IO and Log |
            | `src/Engine/Top` | the app | every floor below |
            | `src/Engine/Host` | tests | Core and the floors below |
            | `src/Engine/Side` | beside | Top, Core and the floors below |
            """;
        var table = FloorTable.Read(map);
        Assert.Empty(table["Engine.IO"]);
        Assert.Equal(["Engine.IO", "Engine.Log"], table["Engine.Core"]);
        Assert.Equal(["Engine.Core", "Engine.IO", "Engine.Log"], table["Engine.Top"]);
        Assert.Equal(["Engine.Core", "Engine.IO", "Engine.Log"], table["Engine.Host"]);
        Assert.Equal(["Engine.Core", "Engine.IO", "Engine.Log", "Engine.Top"], table["Engine.Side"]);
        var error = Assert.Throws<InvalidDataException>(() => FloorTable.Read("| `src/Engine/IO` | files | Log |\n| `src/Engine/Log` | the log | IO |\n"));
        Assert.Contains("Engine.Log", error.Message);
    }

    [Fact]
    public void A_cycle_around_several_namespaces_is_found()
    {
        using var dir = new TempFolder("namespace-graph-");
        File.WriteAllText(dir.File("A.cs"), "using Engine.B;\n\nnamespace Engine.A;\n\nclass A { }\n");
        File.WriteAllText(dir.File("B.cs"), "namespace Engine.B;\n\n// Engine.A is named in a comment only.\nclass B { Engine.C.Thing? t; }\n");
        File.WriteAllText(dir.File("C.cs"), "using static Engine.A.Helpers;\n\nnamespace Engine.C;\n\nclass Thing { }\n");
        Assert.Equal(["Engine.A -> Engine.B -> Engine.C -> Engine.A"], NamespaceGraph.Cycles(NamespaceGraph.Read(dir.Path)));
    }
}
