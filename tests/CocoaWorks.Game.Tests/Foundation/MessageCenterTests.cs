using CocoaWorks.Engine;
using CocoaWorks.Game.Foundation;

namespace CocoaWorks.Game.Tests.Foundation;

public sealed class MessageCenterTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly MessageCenter _center = MessageCenter.Instance;
    private readonly List<string> _calls = new();

    public MessageCenterTests()
    {
        Debug.SetSinks(_log);
        _center.Clear();
    }

    public void Dispose()
    {
        _center.Clear();
        Debug.SetSinks(new ConsoleLogSink());
        _host.Dispose();
    }

    private sealed class Listener(string id, List<string> calls)
    {
        public MessageData? last;
        public void Handle(MessageData? data)
        {
            last = data;
            calls.Add(id);
        }
    }

    [Fact]
    public void Sending_a_name_nobody_registered_does_nothing()
    {
        _center.Send(MessageName.ADD_Diam);
        _center.Send(MessageName.ADD_Diam, new MessageData(true));
        Assert.False(_center.HasEntry(MessageName.ADD_Diam));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_handler_registered_twice_runs_twice_and_one_remove_leaves_one()
    {
        var a = new Listener("a", _calls);
        _center.Register(MessageName.Get_Goods_1, a.Handle);
        _center.Register(MessageName.Get_Goods_1, a.Handle);
        var data = new MessageData(12.5f);
        _center.Send(MessageName.Get_Goods_1, data);
        Assert.Equal(new[] { "a", "a" }, _calls);
        Assert.Same(data, a.last);

        _calls.Clear();
        _center.Remove(MessageName.Get_Goods_1, a.Handle); // a new delegate from the same object and method
        _center.Send(MessageName.Get_Goods_1, data);
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Fact]
    public void Remove_takes_the_last_equal_handler_and_keeps_the_order_of_the_rest()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        _center.Register(MessageName.UpGrade_Item, b.Handle);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        _center.Remove(MessageName.UpGrade_Item, a.Handle);
        _center.Send(MessageName.UpGrade_Item);
        Assert.Equal(new[] { "a", "b" }, _calls);
    }

    [Fact]
    public void Removing_the_only_handler_keeps_an_empty_entry_and_later_sends_do_nothing()
    {
        var a = new Listener("a", _calls);
        _center.Register(MessageName.Get_McGoods, a.Handle);
        _center.Remove(MessageName.Get_McGoods, a.Handle);
        _center.Remove(MessageName.Get_McGoods, a.Handle); // not in the list any more: nothing happens
        _center.Remove("NeverRegistered", a.Handle);
        Assert.True(_center.HasEntry(MessageName.Get_McGoods));
        Assert.Equal(0, _center.HandlerCount(MessageName.Get_McGoods));
        _center.Send(MessageName.Get_McGoods, new MessageData(1f));
        Assert.Empty(_calls);
        Assert.False(_center.HasEntry("NeverRegistered"));
    }

    [Fact]
    public void Handlers_from_different_objects_or_fresh_closures_are_different()
    {
        var a = new Listener("a", _calls);
        var b = new Listener("b", _calls);
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Remove(MessageName.ADD_Diam, b.Handle); // same method, other object
        var n = 0;
        _center.Register(MessageName.ADD_Diam, _ => n++);
        _center.Remove(MessageName.ADD_Diam, _ => n++); // a new closure: not the registered one
        _center.Send(MessageName.ADD_Diam);
        Assert.Equal(new[] { "a" }, _calls);
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_send_runs_the_list_as_it_was_when_it_began()
    {
        var late = new Listener("late", _calls);
        Action<MessageData?>? self = null;
        self = _ =>
        {
            _calls.Add("self");
            _center.Remove(MessageName.Get_Goods_2, self!);
            _center.Register(MessageName.Get_Goods_2, late.Handle);
        };
        var other = new Listener("other", _calls);
        _center.Register(MessageName.Get_Goods_2, self);
        _center.Register(MessageName.Get_Goods_2, other.Handle);

        _center.Send(MessageName.Get_Goods_2, new MessageData(3f));
        Assert.Equal(new[] { "self", "other" }, _calls);

        _calls.Clear();
        _center.Send(MessageName.Get_Goods_2, new MessageData(3f));
        Assert.Equal(new[] { "other", "late" }, _calls);
    }

    [Fact]
    public void A_float_send_lends_a_payload_per_nesting_level_and_allocates_nothing()
    {
        var seen = new List<(string, float)>();
        _center.Register(MessageName.Get_Goods_1, d =>
        {
            seen.Add(("outer", d!.valueFloat));
            _center.Send(MessageName.Get_Goods_2, d.valueFloat * 2f);
            seen.Add(("outer after", d.valueFloat)); // the inner send had a payload of its own
        });
        _center.Register(MessageName.Get_Goods_2, d => seen.Add(("inner", d!.valueFloat)));
        _center.Send(MessageName.Get_Goods_1, 12.5f);
        Assert.Equal(new[] { ("outer", 12.5f), ("inner", 25f), ("outer after", 12.5f) }, seen);

        var total = 0f;
        _center.Register(MessageName.Get_Goods_3, d => total += d!.valueFloat);
        _center.Send(MessageName.Get_Goods_3, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 500; i++) _center.Send(MessageName.Get_Goods_3, 2f);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1001f, total);
        _center.Send("nobody listens", 3f);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var b = new Listener("b", _calls);
        _center.Register(MessageName.Get_Goods_3, _ => throw new InvalidOperationException("boom"));
        _center.Register(MessageName.Get_Goods_3, b.Handle);
        _center.Send(MessageName.Get_Goods_3, new MessageData(1f));
        Assert.Equal(new[] { "b" }, _calls);
        Assert.True(_log.Contains("Get_Goods_3"));
    }

    [Fact]
    public void After_clear_no_handler_runs_until_registered_again()
    {
        var a = new Listener("a", _calls);
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Register(MessageName.UpGrade_Item, a.Handle);
        _center.Clear();
        _center.Send(MessageName.ADD_Diam);
        _center.Send(MessageName.UpGrade_Item);
        Assert.Empty(_calls);
        Assert.False(_center.HasEntry(MessageName.ADD_Diam));
        _center.Register(MessageName.ADD_Diam, a.Handle);
        _center.Send(MessageName.ADD_Diam);
        Assert.Equal(new[] { "a" }, _calls);
    }

    [Theory]
    [InlineData(nameof(MessageName.ADD_Diam), "ADDDiam")]
    [InlineData(nameof(MessageName.Get_Goods_1), "Get_Goods_1")]
    [InlineData(nameof(MessageName.Get_Goods_2), "Get_Goods_2")]
    [InlineData(nameof(MessageName.Get_Goods_3), "Get_Goods_3")]
    [InlineData(nameof(MessageName.Get_McGoods), "Get_McGoods")]
    [InlineData(nameof(MessageName.UpGrade_Item), "UpGrade_Item")]
    public void Message_names_carry_their_texts(string constant, string text)
    {
        var field = typeof(MessageName).GetField(constant);
        Assert.NotNull(field);
        Assert.Equal(text, field!.GetValue(null));
    }

    [Fact]
    public void Payload_constructors_fill_one_field()
    {
        var b = new MessageData(true);
        var i = new MessageData(7);
        var f = new MessageData(2.5f);
        Assert.Equal((true, 0, 0f), (b.valueBool, b.valueInt, b.valueFloat));
        Assert.Equal((false, 7, 0f), (i.valueBool, i.valueInt, i.valueFloat));
        Assert.Equal((false, 0, 2.5f), (f.valueBool, f.valueInt, f.valueFloat));
    }
}
