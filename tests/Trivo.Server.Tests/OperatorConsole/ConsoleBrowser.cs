namespace Trivo.Server.Tests.OperatorConsole;

using System.Net;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Tests.Support;

/// <summary>
/// The operator's console in a real browser: a server on a loopback port with a fresh database, an
/// operator added the way the <c>operator add</c> command adds one, and Debian's Chromium driven
/// headless through chromedriver (both from the system's packages, never downloaded). Where no
/// browser can run, the test says so and is skipped.
/// </summary>
public sealed class ConsoleBrowser : IAsyncDisposable
{
    /// <summary>A folder to save the pages' screenshots into; unset, none are taken.</summary>
    public const string ScreenshotsVariable = "TRIVO_CONSOLE_SCREENSHOTS";

    public const string Chromium = "/usr/bin/chromium";
    public const string ChromeDriver = "/usr/bin/chromedriver";

    /// <summary>Tests hash passwords with few rounds; the server's default is far slower on purpose.</summary>
    public const int TestIterations = 1000;

    private readonly bool _ownsDatabase;

    private ConsoleBrowser(TestDatabase db, bool ownsDatabase, TrivoServerHost host, ChromeDriver driver)
    {
        Db = db;
        _ownsDatabase = ownsDatabase;
        Host = host;
        Driver = driver;
        int port = host.Services.GetRequiredService<ConsoleListener>().Port ?? host.Port;
        BaseUrl = $"http://127.0.0.1:{port}";
    }

    public TestDatabase Db { get; }
    public TrivoServerHost Host { get; }
    public ChromeDriver Driver { get; }

    /// <summary>Where the console answers: "http://127.0.0.1:PORT".</summary>
    public string BaseUrl { get; }

    /// <summary>Why no browser can run here, or null when one can.</summary>
    public static string? WhyNoBrowser()
    {
        if (!File.Exists(Chromium)) return $"no browser: {Chromium} is missing (apt-get install chromium)";
        if (!File.Exists(ChromeDriver)) return $"no browser driver: {ChromeDriver} is missing (apt-get install chromium-driver)";
        return null;
    }

    /// <summary>
    /// Starts a server (on <paramref name="db"/> when given, else a fresh SQLite or PostgreSQL one) and
    /// a browser pointed at it.
    /// </summary>
    public static async Task<ConsoleBrowser> StartAsync(bool postgres = false, Action<TrivoServerOptions>? tweak = null,
        Action<IServiceCollection>? services = null, TestDatabase? db = null)
    {
        string? why = WhyNoBrowser();
        Skip.If(why != null, why);
        bool owns = db == null;
        db ??= await TestDatabase.CreateAsync(postgres);
        TrivoServerHost? host = null;
        try
        {
            host = await db.StartAsync(o =>
            {
                o.AccountPasswordIterations = TestIterations;
                tweak?.Invoke(o);
            }, services);
            var driver = StartBrowser();
            return new ConsoleBrowser(db, owns, host, driver);
        }
        catch
        {
            if (host != null) await host.DisposeAsync();
            if (owns) await db.DisposeAsync();
            throw;
        }
    }

    private static ChromeDriver StartBrowser()
    {
        // Selenium never fetches a browser or a driver here: both paths are given, and it is told to stay offline.
        Environment.SetEnvironmentVariable("SE_OFFLINE", "true");
        var service = ChromeDriverService.CreateDefaultService(System.IO.Path.GetDirectoryName(ChromeDriver)!, System.IO.Path.GetFileName(ChromeDriver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--window-size=1280,900",
            "--no-first-run", "--disable-extensions", "--user-data-dir=" + System.IO.Path.Combine(System.IO.Path.GetTempPath(), "trivo-chromium-" + Guid.NewGuid().ToString("N")[..8]));
        try
        {
            var driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
            driver.Manage().Timeouts().PageLoad = TimeSpan.FromSeconds(30);
            return driver;
        }
        catch (WebDriverException e)
        {
            service.Dispose();
            Skip.If(true, "the browser could not start here: " + e.Message.Split('\n')[0]);
            throw;
        }
    }

    /// <summary>Adds an operator through the same code the <c>operator add</c> command runs, the password piped in.</summary>
    public Task<int> AddOperatorAsync(string name, string password) => AddOperatorAsync(Db.Options(o => o.AccountPasswordIterations = TestIterations), name, password);

    public static async Task<int> AddOperatorAsync(TrivoServerOptions options, string name, string password)
    {
        var args = new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Action"] = "add",
            ["Name"] = name,
            ["PasswordStdin"] = "true",
        }).Build();
        var output = new StringWriter();
        int code = await OperatorCommand.RunAsync(options, args, new OperatorCommand.Terminal
        {
            InputIsTerminal = false,
            ReadHidden = _ => null,
            Input = new StringReader(password + "\n"),
            Output = output,
            Error = output,
        });
        Assert.True(code == 0, output.ToString());
        return code;
    }

    /// <summary>Opens a console page by its path ("/console/status").</summary>
    public void Open(string path) => Driver.Navigate().GoToUrl(BaseUrl + path);

    /// <summary>Signs in through the form and returns the page the browser lands on.</summary>
    public string SignIn(string name, string password)
    {
        Open("/console/sign-in");
        Driver.FindElement(By.Name("Name")).SendKeys(name);
        Driver.FindElement(By.Name("Password")).SendKeys(password);
        ClickAndWait(Driver.FindElement(By.CssSelector("form button[type=submit]")));
        return Path();
    }

    /// <summary>The path of the page the browser shows.</summary>
    public string Path() => new Uri(Driver.Url).AbsolutePath;

    /// <summary>Clicks a button or link and waits until the browser has loaded the page it leads to.</summary>
    public void ClickAndWait(IWebElement element)
    {
        // The page in hand carries a mark; the next page does not. Asking an element of the old page
        // whether it is gone is no good: while the page is being replaced the driver answers with
        // errors of several kinds, not only "stale".
        string mark = Guid.NewGuid().ToString("N");
        Driver.ExecuteScript("window.trivoPageMark = arguments[0];", mark);
        element.Click();
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                if (Driver.ExecuteScript("return document.readyState === 'complete' && window.trivoPageMark !== arguments[0];", mark) is true) return;
            }
            catch (WebDriverException)
            {
                // the old page is on its way out
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException("the page did not change after the click");
    }

    /// <summary>The text of the first element the selector finds.</summary>
    public string Text(string css) => Driver.FindElement(By.CssSelector(css)).Text;

    /// <summary>Saves what the browser shows as NAME.png into the screenshots folder, when one is named.</summary>
    public void Screenshot(string name)
    {
        string? dir = Environment.GetEnvironmentVariable(ScreenshotsVariable);
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        // The whole page, not only what fits the window.
        var window = Driver.Manage().Window;
        var size = window.Size;
        long height = (long)Driver.ExecuteScript("return Math.ceil(document.documentElement.scrollHeight);")!;
        window.Size = new System.Drawing.Size(size.Width, (int)Math.Clamp(height + (size.Height - ViewportHeight()), size.Height, 4000));
        Driver.GetScreenshot().SaveAsFile(System.IO.Path.Combine(dir, name + ".png"));
        window.Size = size;
    }

    private long ViewportHeight() => (long)Driver.ExecuteScript("return window.innerHeight;")!;

    /// <summary>A file of the repository, found from the test's build folder.</summary>
    public static string RepositoryPath(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Trivo.slnx"))) return System.IO.Path.Combine(dir.FullName, relative);
        }
        throw new DirectoryNotFoundException("the repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// An HTTP client that carries the browser's cookies for the console (its session), to send what
    /// a page would never send by itself.
    /// </summary>
    public HttpClient ClientWithBrowserCookies()
    {
        var jar = new CookieContainer();
        foreach (var cookie in Driver.Manage().Cookies.AllCookies)
            jar.Add(new System.Net.Cookie(cookie.Name, cookie.Value, cookie.Path, "127.0.0.1"));
        return new HttpClient(new HttpClientHandler { CookieContainer = jar, AllowAutoRedirect = false }) { BaseAddress = new Uri(BaseUrl) };
    }

    /// <summary>Signs in over plain HTTP, as a form post with the sign-in page's token; the client keeps the session.</summary>
    public static async Task<HttpResponseMessage> SignInOverHttpAsync(HttpClient http, string name, string password)
    {
        var form = await http.GetAsync("/console/sign-in");
        var token = System.Text.RegularExpressions.Regex.Match(await form.Content.ReadAsStringAsync(),
            "name=\"__RequestVerificationToken\" type=\"hidden\" value=\"([^\"]+)\"").Groups[1].Value;
        return await http.PostAsync("/console/sign-in", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["Name"] = name,
            ["Password"] = password,
            ["__RequestVerificationToken"] = token,
        }));
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            Driver.Quit();
        }
        catch (WebDriverException)
        {
        }
        Driver.Dispose();
        await Host.DisposeAsync();
        if (_ownsDatabase) await Db.DisposeAsync();
    }
}
