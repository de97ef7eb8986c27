using Grelvo.Platform.Services;

namespace Grelvo.App;

/// <summary>The bridge of a run that has a host activity.</summary>
public sealed class iap_apple : iap
{
    private IHostActivity? jo;

    public override int do_init(string obj, string method)
    {
        jo = HostActivity.Current;
        jo?.Call("init_google", obj, method);
        return 0;
    }

    public override int do_setcallback(string obj, string method) => 0;

    public override int do_cmd(string cmd, string param) => jo?.Call("cmd_google", cmd, param) as int? ?? 0;
}
