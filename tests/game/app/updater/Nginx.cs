/*
 * Runs an nginx process for tests that need real HTTP downloads. The constructor picks a port,
 * writes a configuration into a temporary folder and waits for the server to come up; Dispose
 * stops the process and removes that folder, log included.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Grelvo.Tests.Desktop;

namespace Grelvo.Tests.App;

/// <summary>A real web server on loopback. It serves a folder at "/", and the same slowly at "/slow/".</summary>
public sealed class Nginx : IDisposable
{
    private readonly DirectoryInfo mHome = Directory.CreateTempSubdirectory("grelvo-nginx-");
    private readonly Process mProcess;

    public Nginx(string folder)
    {
        // Port 0 lets the system choose a free port. The probe must be closed before nginx can
        // bind the same one.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        string config = Path.Join(mHome.FullName, "nginx.conf");
        // Relative paths resolve against the -p folder. With no daemon and no master, the started
        // process is the server itself, so HasExited and Kill act on it directly.
        File.WriteAllText(config, $$"""
            daemon off; master_process off; pid nginx.pid; error_log error.log;
            events {}
            http {
                client_body_temp_path temp; proxy_temp_path temp; fastcgi_temp_path temp;
                uwsgi_temp_path temp; scgi_temp_path temp;
                log_format brief '$request_uri $status $http_range';
                access_log access.log brief;
                server {
                    listen 127.0.0.1:{{Port}};
                    location / { alias {{folder}}/; }
                    location /slow/ { alias {{folder}}/; limit_rate 40k; }
                }
            }
            """);
        mProcess = Process.Start("/usr/sbin/nginx", ["-p", mHome.FullName, "-c", config]);

        // It writes this file once it listens.
        SpinWait.SpinUntil(() => File.Exists(InHome("nginx.pid")) || mProcess.HasExited, GameProcess.Patience);
        Assert.False(mProcess.HasExited, "nginx did not start.");
    }

    public int Port { get; }

    /// <summary>A line for each answered request: path, status and range.</summary>
    public string[] Log => File.ReadAllLines(InHome("access.log"));

    public void Dispose()
    {
        mProcess.Kill();
        // Kill doesn't wait for the process to end, and the folder should go only once nginx has
        // stopped writing there.
        mProcess.WaitForExit();
        mProcess.Dispose();
        mHome.Delete(recursive: true);
    }

    private string InHome(string name) => Path.Join(mHome.FullName, name);
}
