using System.Globalization;
using System.Net;
using Digtown.Engine.Core;
using Digtown.Engine.Host;
using Digtown.Game.Activities;
using Digtown.Game.App;

namespace Digtown.Game.Framework;

/// <summary>
/// The framework settings, authored on a root-scene object. When created it starts the log
/// service, localisation (the language the player chose, else the desktop's) and, when switched
/// on, the debug command service. A run can override the
/// authored values from the command line: --log-file [on|off], --enable-command [on|off],
/// --command-port N, --command-bind ADDRESS.
/// </summary>
public sealed class ExtensionXMain : NormalSingleMono<ExtensionXMain>
{
    public bool _enableLog = true;
    public bool _enableLogInfo = true;
    public bool _enableLogWaring = true;
    public bool _enableLogError = true;
    public bool _enableLogCallback = true;
    public bool _enableLogWriteFile;
    public bool _enableLogEngineLog = true;
    public int _logCacheSize = 1024;
    public bool _enableLanguage = true;
    public string _defaultSetting = "cn";
    public string _defaultLanguageFolder = "Language";
    public bool _enableCommand;
    public int _commandCacheSize = 1024;
    public int _commandPort = 10086;
    public bool _commandDebug = true;
    /// <summary>The address the command service listens on; empty for loopback only.</summary>
    public string _commandBind = "";

    public string DefaultSetting => _defaultSetting;
    public string DefaultLanguageFolder => _defaultLanguageFolder;
    public bool EnableLanguage => _enableLanguage;

    protected override void OnAwake()
    {
        if (GameHost.Current is { } host) ApplyOverrides(host.Options.Extra);
        if (_enableLog)
        {
            Log.WriteLog = _enableLogWriteFile;
            Log.EnabledInfo = _enableLogInfo;
            Log.EnabledWaring = _enableLogWaring;
            Log.EnabledError = _enableLogError;
            Log.LogCallback = _enableLogCallback;
            Log.CacheSize = _logCacheSize;
            Log.UseUlog = _enableLogEngineLog;
            Log.Initialize();
        }
        if (_enableLanguage)
        {
            I18NMgr.LanguageFolder = _defaultLanguageFolder;
            I18NMgr.Initialize();
            LanguageChoice.ApplyAtStartup();
        }
        if (_enableCommand)
        {
            var service = SceneObject.AddComponent<CommandService>();
            service.Port = _commandPort;
            service.CacheSize = _commandCacheSize;
            service.UseDebugLog = _commandDebug;
            service.BindAddress = _commandBind.Length == 0 ? null : IPAddress.Parse(_commandBind);
            service.Initialize();
        }
    }

    protected override void OnDestroy()
    {
        if (_enableLog) Log.Destroy();
    }

    /// <summary>
    /// Takes the command-line overrides. A bad value is reported on the engine log with the
    /// flag that carried it, and the authored value stays.
    /// </summary>
    public void ApplyOverrides(IReadOnlyDictionary<string, string?> extra)
    {
        if (extra.TryGetValue("--log-file", out var logFile) && TrySwitch("--log-file", logFile, out bool write))
            _enableLogWriteFile = write;
        if (extra.TryGetValue("--enable-command", out var command) && TrySwitch("--enable-command", command, out bool on))
            _enableCommand = on;
        if (extra.TryGetValue("--command-port", out var port))
        {
            if (int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is >= 1 and <= 65535) _commandPort = p;
            else EngineLog.Error($"--command-port wants a port from 1 to 65535, not '{port}'; keeping {_commandPort}");
        }
        if (extra.TryGetValue("--command-bind", out var bind))
        {
            if (IPAddress.TryParse(bind, out _)) _commandBind = bind!;
            else EngineLog.Error($"--command-bind wants an IP address such as 127.0.0.1 or 0.0.0.0, not '{bind}'; keeping {(_commandBind.Length == 0 ? "loopback" : _commandBind)}");
        }
    }

    static bool TrySwitch(string flag, string? value, out bool result)
    {
        switch (value?.ToLowerInvariant())
        {
            case null or "on" or "true" or "1": result = true; return true;
            case "off" or "false" or "0": result = false; return true;
            default:
                EngineLog.Error($"{flag} takes on or off, not '{value}'");
                result = false;
                return false;
        }
    }
}
