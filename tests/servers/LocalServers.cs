/*
 * Starts an authentication emulator, a database emulator and an OpenID provider for the online
 * tests, and builds the configuration that points the game at them. StartAsync checks the tools,
 * installs the npm packages, picks ports, launches the three processes and waits until they
 * answer. Config, Settings and Authority are computed from those ports, so they are of use only
 * after it has run. ResetAsync empties the data between tests, and DisposeAsync stops the
 * processes and removes the temporary folder.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Velmora.Platform;

namespace Velmora.TestServers;

/// <summary>
/// The real servers the online code is tested against, all on 127.0.0.1 ports that were free:
/// the authentication emulator (npm firebase-tools), the document database emulator of the
/// machine (Java) with the game's security rules, and an OpenID provider (npm oidc-provider) whose
/// page approves at once. The pinned npm packages are installed on first use. The tools' home and
/// config files go to a temporary folder; each server is stopped by its process id.
/// </summary>
public class LocalServers : IAsyncDisposable
{
    /// <summary>
    /// Passed to both emulators, the game's configuration and the reset addresses, which must all
    /// agree. The Firebase tools treat an id starting with "demo-" as a project without real
    /// resources behind it.
    /// </summary>
    public const string ProjectId = "demo-velmora-tests";

    /// <summary>A client id of the form the sign-in provider issues to installed apps.</summary>
    public const string ClientId = "123456789012-0a1b2c3d4e5f6g7h8i9j0k1l2m3n4o5p.apps.googleusercontent.com";

    public const string ApiKey = "test-api-key";

    /// <summary>
    /// Applies separately to the wait for the install lock and to npm itself, so in the worst case
    /// an install takes about twice this long to give up.
    /// </summary>
    private static readonly TimeSpan NpmLimit = TimeSpan.FromMinutes(10);
    /// <summary>
    /// Holds the started processes, which this object owns; Start adds them and DisposeAsync stops
    /// them.
    /// </summary>
    private readonly List<ServerProcess> servers = new();
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The random folder name keeps runs on the same machine apart. The npm cache and the install
    /// lock lie one level up, where runs share them and DisposeAsync leaves them alone.
    /// </summary>
    public string Temporary { get; } = Path.Combine(Path.GetTempPath(), "velmora-test-servers", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The three ports are 0 until StartAsync has chosen them.
    /// </summary>
    public int AuthPort { get; private set; }
    public int FirestorePort { get; private set; }
    public int ProviderPort { get; private set; }

    public string Authority => $"http://127.0.0.1:{ProviderPort}";

    /// <summary>
    /// Builds a new object from the current ports at each read. The addresses end in a slash
    /// because Uri drops the last path segment without one when a relative address is resolved
    /// against it.
    /// </summary>
    public OnlineConfig Config => new(ClientId, null, new Uri(Authority + "/"), ApiKey, ProjectId,
        new Uri($"http://127.0.0.1:{AuthPort}/identitytoolkit.googleapis.com/"),
        new Uri($"http://127.0.0.1:{AuthPort}/securetoken.googleapis.com/"),
        new Uri($"http://127.0.0.1:{FirestorePort}/"))
    { RequestTimeout = TimeSpan.FromSeconds(10), BrowserTimeout = TimeSpan.FromSeconds(20) };

    /// <summary>The settings file's entries that point the game at these servers.</summary>
    public Dictionary<string, string> Settings => new()
    {
        ["googleWebApi"] = ClientId,
        ["signInAuthority"] = Authority,
        ["firebaseApiKey"] = ApiKey,
        ["firebaseProjectId"] = ProjectId,
        ["firebaseAuthUrl"] = Config.AuthUrl.AbsoluteUri,
        ["secureTokenUrl"] = Config.SecureTokenUrl.AbsoluteUri,
        ["firestoreUrl"] = Config.FirestoreUrl.AbsoluteUri,
    };

    /// <summary>
    /// Must finish before the configuration is used. If it throws halfway, the servers launched so
    /// far are already in the list, so DisposeAsync still stops them.
    /// </summary>
    public async Task StartAsync()
    {
        var repo = RepositoryRoot();
        var node = Tool("node", "--version", "Node.js 20 or later (Debian: apt-get install nodejs npm)");
        // Takes the major version from output such as "v20.11.1": the "v" is trimmed and the part
        // before the first dot, 20, is compared. Output that does not parse is refused like an old
        // version.
        if (!int.TryParse(node.TrimStart('v').Split('.')[0], out var major) || major < 20)
            throw new InvalidOperationException($"The online tests need Node.js 20 or later; this machine has {node}.");
        Tool("java", "-version", "Java 17 or later (Debian: apt-get install openjdk-17-jre-headless)");
        // Looked up before the folders are made and the packages installed, so a machine without
        // the jar fails early.
        var jar = FirestoreJar();
        var packages = Path.Combine(repo, "tests", "servers");
        Directory.CreateDirectory(Temporary);
        var home = Path.Combine(Temporary, "home");
        Directory.CreateDirectory(Path.Combine(home, ".config", "configstore"));
        // The command line asks the web for its news once a day; saying it already did keeps it on this machine.
        File.WriteAllText(Path.Combine(home, ".config", "configstore", "firebase-tools.json"),
            JsonSerializer.Serialize(new { motd = new { fetched = DateTimeOffset.UtcNow.AddDays(30).ToUnixTimeMilliseconds() } }));
        // Moves the tools' home, config and cache into the temporary folder, so they do not touch
        // the user's own. The npm cache is kept outside it, so later runs can use it again.
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config"),
            ["XDG_CACHE_HOME"] = Path.Combine(home, ".cache"),
            ["NO_UPDATE_NOTIFIER"] = "1",
            ["npm_config_cache"] = Path.Combine(Path.GetTempPath(), "velmora-test-servers", "npm-cache"),
            ["npm_config_update_notifier"] = "false",
        };
        await InstallPackages(packages, environment);

        // Chosen after the install, which can take minutes, to keep the time short in which
        // another program could take a port before the server binds it.
        AuthPort = ServerProcess.FreePort();
        FirestorePort = ServerProcess.FreePort();
        ProviderPort = ServerProcess.FreePort();

        var authFolder = Path.Combine(Temporary, "auth");
        Directory.CreateDirectory(authFolder);
        // The command line reads firebase.json from its working folder, hence a folder of its own.
        // The hub and logging get free ports as well, since their fixed defaults would clash when
        // two runs overlap.
        File.WriteAllText(Path.Combine(authFolder, "firebase.json"), JsonSerializer.Serialize(new
        {
            emulators = new
            {
                auth = new { host = "127.0.0.1", port = AuthPort },
                hub = new { host = "127.0.0.1", port = ServerProcess.FreePort() },
                logging = new { host = "127.0.0.1", port = ServerProcess.FreePort() },
                ui = new { enabled = false },
            },
        }));
        var auth = Start("the authentication emulator", "node",
            [Path.Combine(packages, "node_modules", "firebase-tools", "lib", "bin", "firebase.js"), "emulators:start", "--only", "auth", "--project", ProjectId],
            authFolder, environment);
        // Java does not take user.home from the HOME variable on Linux, so it is passed as a
        // property. The rules file is the one in the repository root, so the tests run under the
        // game's own rules.
        var firestore = Start("the database emulator", "java",
            [$"-Duser.home={home}", "-Duser.language=en", "-cp", jar, "com.google.cloud.datastore.emulator.firestore.CloudFirestore", "start",
             "--host=127.0.0.1", $"--port={FirestorePort}", $"--rules={Path.Combine(repo, "firestore.rules")}", $"--project_id={ProjectId}"],
            Temporary, environment);
        var provider = Start("the OpenID provider", "node", [Path.Combine(packages, "oidc-provider.mjs"), ProviderPort.ToString(), ClientId], packages, environment);

        // The waits run side by side, so startup is bounded by the longest limit and not by their
        // sum. WhenAll reports a failure once all three have ended.
        await Task.WhenAll(
            auth.WaitReadyAsync($"http://127.0.0.1:{AuthPort}/", TimeSpan.FromSeconds(90)),
            firestore.WaitReadyAsync($"http://127.0.0.1:{FirestorePort}/", TimeSpan.FromSeconds(60)),
            provider.WaitReadyAsync($"{Authority}/.well-known/openid-configuration", TimeSpan.FromSeconds(30)));
    }

    /// <summary>
    /// Names the log after the server, with dashes for spaces ("the-database-emulator.log"), and
    /// registers the process at once so that it is stopped even if a later step fails.
    /// </summary>
    private ServerProcess Start(string name, string file, IEnumerable<string> arguments, string folder, Dictionary<string, string> environment)
    {
        var server = new ServerProcess(name, file, arguments, folder, environment, Path.Combine(Temporary, name.Replace(' ', '-') + ".log"));
        servers.Add(server);
        return server;
    }

    /// <summary>
    /// Plays the browser on the sign-in page: loads it and follows the provider's redirects, with
    /// cookies, back to the game's loopback port. Null when it got there, else why not.
    /// </summary>
    public static async Task<string?> FollowPage(string url)
    {
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new System.Net.CookieContainer(), AllowAutoRedirect = true, MaxAutomaticRedirections = 20 })
        { Timeout = TimeSpan.FromSeconds(20) };
        try
        {
            // GetAsync does not throw for an error status, so any final response gives null; a
            // failed connection, or a timeout, which arrives as TaskCanceledException, gives the
            // message.
            using var page = await browser.GetAsync(url);
            return null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return e.Message;
        }
    }

    /// <summary>Empties the database and the accounts, so each test starts with none.</summary>
    public async Task ResetAsync()
    {
        // Uses the emulators' own delete endpoints. A refused request throws, so a test does not
        // go on with documents or accounts left from the one before.
        using var documents = await http.DeleteAsync($"http://127.0.0.1:{FirestorePort}/emulator/v1/projects/{ProjectId}/databases/(default)/documents");
        documents.EnsureSuccessStatusCode();
        using var accounts = await http.DeleteAsync($"http://127.0.0.1:{AuthPort}/emulator/v1/projects/{ProjectId}/accounts");
        accounts.EnsureSuccessStatusCode();
    }

    public ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        // The servers go first, because their logs lie in the folder deleted next. Clearing the
        // list lets a second call pass without stopping them again; the folder missing by then
        // raises an IOException, which is caught.
        foreach (var server in servers) server.Dispose();
        servers.Clear();
        try
        {
            Directory.Delete(Temporary, recursive: true);
        }
        catch (IOException)
        {
            // A server's last log line may still be on its way; the folder is in the temporary area.
        }

        return ValueTask.CompletedTask;
    }

    /// <summary>
    /// Climbs from the test binary's folder to the first one holding both firestore.rules and
    /// tests/servers. Requiring both keeps a folder with just one of them from being taken for the
    /// root.
    /// </summary>
    public static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "firestore.rules")) && Directory.Exists(Path.Combine(folder.FullName, "tests", "servers")))
                return folder.FullName;
        throw new InvalidOperationException($"No repository (with firestore.rules) above {AppContext.BaseDirectory}.");
    }

    /// <summary>The database emulator's jar, from the machine's cloud SDK.</summary>
    private static string FirestoreJar()
    {
        var roots = new List<string> { "/usr/lib/google-cloud-sdk", "/usr/share/google-cloud-sdk" };
        // A set, non-empty variable is tried before the two usual install paths, and it also
        // appears in the error message if no jar is found.
        if (Environment.GetEnvironmentVariable("CLOUDSDK_ROOT_DIR") is { Length: > 0 } root) roots.Insert(0, root);
        foreach (var sdk in roots)
        {
            var jar = Path.Combine(sdk, "platform", "cloud-firestore-emulator", "cloud-firestore-emulator.jar");
            if (File.Exists(jar)) return jar;
        }

        throw new InvalidOperationException("The online tests need the database emulator's jar (platform/cloud-firestore-emulator/cloud-firestore-emulator.jar "
            + $"under {string.Join(" or ", roots)}): install the Debian package google-cloud-cli-firestore-emulator.");
    }

    /// <summary>
    /// Runs the tool with its version argument and returns what it printed. Both streams are joined
    /// because java -version writes to standard error. A tool that is not found (Win32Exception)
    /// and one that exits with an error end in the same message saying what to install.
    /// </summary>
    private static string Tool(string file, string versionArgument, string install)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(file, versionArgument) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode == 0) return output.Trim();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }

        throw new InvalidOperationException($"The online tests need {file} on the PATH: install {install}.");
    }

    /// <summary>Installs the pinned packages when the lock file changed since the last install (one install at a time on the machine).</summary>
    private static async Task InstallPackages(string folder, Dictionary<string, string> environment)
    {
        var lockFile = Path.Combine(folder, "package-lock.json");
        var stamp = Path.Combine(folder, "node_modules", ".velmora-installed");
        // The stamp holds the SHA-256 of the lock file that was last installed, so any change to
        // that file leads to a new install. It lies inside node_modules, which npm ci deletes
        // first, so an interrupted install leaves no stamp behind.
        var wanted = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(lockFile)));
        if (File.Exists(stamp) && File.ReadAllText(stamp) == wanted) return;

        var lockPath = Path.Combine(Path.GetTempPath(), "velmora-test-servers", "npm-install.lock");
        Directory.CreateDirectory(Path.GetDirectoryName(lockPath)!);
        var watch = Stopwatch.StartNew();
        FileStream? held = null;
        while (held is null)
        {
            try
            {
                // Opening the file without sharing serves as a lock between processes: while one
                // holds it, the others get an IOException and retry every half second. The system
                // releases it when the holder exits, so a leftover file blocks nobody. Past the
                // limit the filter no longer matches and the exception reaches the caller.
                held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (watch.Elapsed < NpmLimit)
            {
                await Task.Delay(500);
            }
        }

        using (held)
        {
            // Checked again under the lock, since another process may have finished the same
            // install during the wait.
            if (File.Exists(stamp) && File.ReadAllText(stamp) == wanted) return;
            var start = new ProcessStartInfo("npm") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var argument in new[] { "ci", "--ignore-scripts", "--no-audit", "--no-fund" }) start.ArgumentList.Add(argument);
            foreach (var (key, value) in environment) start.Environment[key] = value;
            using var npm = Process.Start(start) ?? throw new InvalidOperationException("npm could not be started: install npm (Debian: apt-get install npm).");
            // Both streams are read while npm runs; left unread, a full pipe would stall it and
            // the wait below would run to its limit.
            var output = npm.StandardOutput.ReadToEndAsync();
            var errors = npm.StandardError.ReadToEndAsync();
            using var deadline = new CancellationTokenSource(NpmLimit);
            try
            {
                await npm.WaitForExitAsync(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                // Cancelling ends the wait but not npm, so it is killed along with the processes
                // it started, before the lock is released.
                npm.Kill(entireProcessTree: true);
                throw new TimeoutException($"npm ci in {folder} took longer than {NpmLimit.TotalMinutes} minutes.");
            }

            if (npm.ExitCode != 0) throw new InvalidOperationException($"npm ci in {folder} failed (exit code {npm.ExitCode}):\n{await output}\n{await errors}");
            // Written last and only after exit code 0, so the stamp vouches for a complete
            // install.
            File.WriteAllText(stamp, wanted);
        }
    }
}
