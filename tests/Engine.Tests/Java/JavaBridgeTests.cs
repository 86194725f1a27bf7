using Engine.Java;

namespace Engine.Tests.Java;

/// <summary>The bridge's own rules, on classes declared here rather than by a device.</summary>
public sealed class JavaBridgeTests : IDisposable
{
    private readonly JavaBridge _bridge = new();
    private readonly JavaBridge? _previous = JavaBridge.Current;
    private int _counter;

    public JavaBridgeTests()
    {
        var sample = new JavaClassDefinition("test.Sample");
        sample
            .StaticField("counter", () => _counter)
            .StaticField<string?>("nothing", () => null)
            .StaticMethod<string>("describe", [typeof(string)], args => $"text {args[0] ?? "null"}")
            .StaticMethod<string>("describe", [typeof(int)], args => $"number {args[0]}")
            .StaticMethod<JavaObject>("make", [typeof(string)], args => new JavaObject(sample, args[0]))
            .Method<string>("name", [], (self, _) => (string)self.Payload!)
            .Field("length", self => ((string)self.Payload!).Length)
            .StaticMethod("bump", [], _ => { _counter++; });
        Definition = sample;
        _bridge.Register(sample);
        JavaBridge.Current = _bridge;
    }

    private JavaClassDefinition Definition { get; }

    public void Dispose() => JavaBridge.Current = _previous;

    [Fact]
    public void Static_fields_are_read_anew_on_every_access()
    {
        var sample = new JavaClass("test.Sample");
        Assert.Equal(0, sample.GetStatic<int>("counter"));

        sample.CallStatic("bump");
        sample.CallStatic("bump");

        Assert.Equal(2, sample.GetStatic<int>("counter"));
        Assert.Null(sample.GetStatic<string?>("nothing"));
    }

    [Fact]
    public void Overloads_are_picked_by_argument_types()
    {
        var sample = new JavaClass("test.Sample");

        Assert.Equal("text hi", sample.CallStatic<string>("describe", "hi"));
        Assert.Equal("number 5", sample.CallStatic<string>("describe", 5));
        // A lone null reaches C# as a null argument array: it means one null argument.
        Assert.Equal("text null", sample.CallStatic<string>("describe", null));
        Assert.Equal("java.lang.NoSuchMethodError: describe(boolean)", Assert.Throws<JavaException>(() => sample.CallStatic<string>("describe", true)).Message);
    }

    [Fact]
    public void Objects_answer_their_instance_members()
    {
        var obj = new JavaClass("test.Sample").CallStatic<JavaObject>("make", "abc");

        Assert.Equal("test.Sample", obj.ClassName);
        Assert.Equal("abc", obj.Call<string>("name"));
        Assert.Equal(3, obj.Get<int>("length"));
        Assert.Equal("java.lang.NoSuchFieldError: counter", Assert.Throws<JavaException>(() => obj.Get<int>("counter")).Message);
        Assert.Equal("java.lang.NoSuchMethodError: name(int)", Assert.Throws<JavaException>(() => obj.Call<string>("name", 1)).Message);
    }

    [Fact]
    public void A_void_method_has_no_result_to_take()
    {
        var ex = Assert.Throws<JavaException>(() => new JavaClass("test.Sample").CallStatic<int>("bump"));
        Assert.Equal("java.lang.NoSuchMethodError: bump() returns void, not int", ex.Message);
        Assert.Equal(0, _counter);
    }

    [Fact]
    public void A_registered_class_cannot_change_or_be_registered_twice()
    {
        Assert.Throws<InvalidOperationException>(() => Definition.StaticField("late", () => 1));
        Assert.Throws<InvalidOperationException>(() => _bridge.Register(new JavaClassDefinition("test.Sample")));
        Assert.Throws<ArgumentException>(() => new JavaClassDefinition("test.Other").StaticField("a", () => 1).StaticField("a", () => 2));
    }

    [Fact]
    public void A_handle_resolves_against_the_current_bridge_and_otherwise_the_one_it_was_made_on()
    {
        var kept = new JavaClass("test.Sample");
        var other = new JavaBridge();
        other.Register(new JavaClassDefinition("test.Sample").StaticField("counter", () => 42));

        JavaBridge.Current = other;
        Assert.Equal(42, kept.GetStatic<int>("counter"));

        var seen = 0;
        var thread = new Thread(() => seen = kept.GetStatic<int>("counter"));
        thread.Start();
        thread.Join();
        Assert.Equal(0, seen);

        JavaBridge.Current = new JavaBridge();
        Assert.Equal("java.lang.ClassNotFoundException: test.Sample", Assert.Throws<JavaException>(() => kept.GetStatic<int>("counter")).Message);
    }

    [Fact]
    public void Handles_are_counted_on_the_bridge_they_were_made_on()
    {
        _ = new JavaClass("test.Sample");
        _ = new JavaClass("test.Sample");
        Assert.Throws<JavaException>(() => new JavaClass("test.Missing"));

        Assert.Equal(2, _bridge.ClassHandlesCreated);
        Assert.Equal(2, _bridge.HandlesCreatedFor("test.Sample"));
        Assert.Equal(0, _bridge.HandlesCreatedFor("test.Missing"));
    }

    [Fact]
    public void Without_a_current_bridge_no_handle_can_be_made()
    {
        JavaBridge.Current = null;
        var ex = Assert.Throws<InvalidOperationException>(() => new JavaClass("test.Sample"));
        Assert.Contains("test.Sample", ex.Message);
    }

    [Fact]
    public void A_field_is_read_only_as_a_type_its_declared_type_fits()
    {
        var bridge = new JavaBridge();
        bridge.Register(new JavaClassDefinition("test.Liar").StaticField<object>("value", () => "text"));
        JavaBridge.Current = bridge;

        Assert.Equal("text", new JavaClass("test.Liar").GetStatic<object>("value"));
        Assert.Throws<JavaException>(() => new JavaClass("test.Liar").GetStatic<string>("value"));
    }
}
