/*
 * Covers the text formats the connection exchanges with the server: version numbers, the dat
 * payload and remote call text. Most tests call the static functions of Server and RemoteCallText
 * directly. The packed answer test goes through a logged-in harness instead, with a handler that
 * packs dat in the style under test, and reads the result from the recorded event and from the
 * task.
 */
using System.Text;
using Durnel.Util;
using Orix.Net;

namespace Pelnor.Zk3.Tests.Net;

public class PayloadTests
{
    /// <summary>
    /// The parts weigh 10000, 100 and 1, and each is capped at 99 so it cannot spill into the next:
    /// 1.250.7 gives 10000 + 9900 + 7 = 19907. A part that is not a number or is absent counts as
    /// 0, a fourth is ignored, and null gives 1.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("2.10", 21000)]
    [InlineData("1.250.7", 19907)]
    [InlineData("100.100.100", 999999)]
    [InlineData("3.0.0.9", 30000)]
    [InlineData("1.x.5", 10005)]
    [InlineData("0.0.1", 1)]
    [InlineData("0.0.2", 2)]
    [InlineData("", 1)]
    [InlineData(null, 1)]
    public void ParseVer_packs_three_clamped_parts(string? text, int number) => Assert.Equal(number, Server.ParseVer(text));

    static byte[] Pack(string text, int style)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Style 3 compresses with a stride where style 1 passes 0; any other number leaves the
        // bytes plain.
        return style switch
        {
            1 => Encryption.Compress(bytes, 0, 0)!,
            2 => Encryption.Encrypt(bytes)!,
            3 => Encryption.Compress(bytes, Server.PacketStride, 0)!,
            _ => bytes,
        };
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(9)]
    public void Packed_dat_from_the_server_is_read_as_p_says(int? style)
    {
        using var h = new NetHarness();
        const string text = "{\"gold\":120,\"名\":\"剑\"}";
        h.Game.Handle("pack", (_, _) =>
        {
            var o = new VdoObject();
            // For 9 the bytes go out plain while p still says 9, so the reader has to take an
            // unknown style as unpacked. For null there is no p at all.
            o.PutByteArray("dat", Pack(text, style is >= 1 and <= 3 ? style.Value : 0));
            if (style != null) o.PutInt("p", style.Value);
            return o;
        });
        h.LoggedIn();
        var task = h.Conn.Send("pack", null, _ => { })!;
        h.Until(() => task.isDone, "the packed answer");
        Assert.Equal(text, h.Conn.Events.Single(e => e.func == "pack").dat);
        // The container itself is left as it came: it reads the same again.
        Assert.Equal(text, Server.VdoObjectGetData(task.VdoObj));
        Assert.Equal(text, Server.VdoObjectGetData(task.VdoObj));
    }

    [Fact]
    public void Dat_of_other_kinds_reads_as_text_and_a_missing_dat_as_none()
    {
        var o = new VdoObject();
        Assert.Null(Server.VdoObjectGetData(o));
        o.PutInt("dat", 5);
        Assert.Equal("5", Server.VdoObjectGetData(o));
        o.PutDouble("dat", 2.5);
        Assert.Equal("2.5", Server.VdoObjectGetData(o));
    }

    [Fact]
    public void A_compressed_dat_that_unpacks_past_the_cap_yields_no_text()
    {
        var o = new VdoObject();
        // One byte over the cap once unpacked, although zeros compress to far less, so the limit
        // has to apply to the unpacked size.
        o.PutByteArray("dat", Encryption.Compress(new byte[Server.MaxUnpackedData + 1], 0, 0));
        o.PutInt("p", Server.PackStyle.Compress);
        Assert.Null(Server.VdoObjectGetData(o));
    }

    /// <summary>
    /// Neither the style number nor the flag has an effect on the way out: dat stays readable and
    /// no p is written. Missing data becomes a lone ";".
    /// </summary>
    [Theory]
    [InlineData("", false, ";")]
    [InlineData(null, true, ";")]
    [InlineData("(1,2);", true, "(1,2);")]
    public void Outgoing_dat_is_always_plain_text(string? data, bool flags, string written)
    {
        var o = new VdoObject();
        Server.VdoObjectPutData(o, data, flags ? 1 : 0, flags);
        Assert.Equal(written, o.GetUtfString("dat"));
        Assert.False(o.ContainsKey("p"));
    }

    [Theory]
    [InlineData("getBag", "1,2", 10203, "(1,2,10203,@out);")]
    [InlineData("getBag", "", 10203, "(10203,@out);")]
    [InlineData("getBag", null, 1, "(1,@out);")]
    [InlineData("getBag", "a", 1, "(a,1,@out);")]
    [InlineData("bag.get", "player.id, 'x'", 3, "(player.id, 'x',3,@out);")]
    public void The_remote_call_text_wraps_parameters_and_version(string func, string? parameters, int version, string dat)
    {
        using var h = new NetHarness();
        // What scripts send passes the same checks first.
        Assert.True(RemoteCallText.IsFunctionName(func));
        Assert.True(RemoteCallText.IsParameterList(parameters, out var bad), bad);
        var o = h.Conn.RemoteCall(func, RemoteCallText.Arguments(parameters, version));
        Assert.Equal(func, o.GetUtfString("func"));
        Assert.Equal(dat, o.GetUtfString("dat"));
    }

    /// <summary>
    /// Names are identifiers joined by single dots, and each part starts with a letter or
    /// underscore; an empty part, as in "bag." or "a..b", fails.
    /// </summary>
    [Theory]
    [InlineData("getBag", true)]
    [InlineData("bag.get_all2", true)]
    [InlineData("_x", true)]
    [InlineData("2bag", false)]
    [InlineData("bag.", false)]
    [InlineData("a..b", false)]
    [InlineData("bag)(os.exit", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Function_names_must_be_identifiers(string? func, bool ok) => Assert.Equal(ok, RemoteCallText.IsFunctionName(func));

    /// <summary>
    /// Items are numbers, quoted strings, true, false, nil or dotted names, with a comma between
    /// them. A comma inside quotes belongs to the string, so 'a,b' is one item, while "1 2" fails
    /// for want of a comma. Line breaks are refused even within quotes, and brackets would break
    /// the call text built around the list.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("1,2", true)]
    [InlineData(" -1.5e3 , 'a,b' , \"q\\\"x\" ,true,false,nil", true)]
    [InlineData("1,", false)]
    [InlineData("a", true)]
    [InlineData("nilx", true)]
    [InlineData("a, player.id ,_x2,1", true)]
    [InlineData("a.", false)]
    [InlineData("a..b", false)]
    [InlineData(".a", false)]
    [InlineData("a b", false)]
    [InlineData("a;b", false)]
    [InlineData("a\nb", false)]
    [InlineData("f(a)", false)]
    [InlineData("{1}", false)]
    [InlineData("a[1]", false)]
    [InlineData("a=1", false)]
    [InlineData("1);os.exit(", false)]
    [InlineData("\"open", false)]
    [InlineData("'a\nb'", false)]
    [InlineData("1 2", false)]
    [InlineData("12abc", false)]
    public void Parameters_must_be_a_list_of_literals_and_names(string parameters, bool ok) =>
        Assert.Equal(ok, RemoteCallText.IsParameterList(parameters, out _));
}
