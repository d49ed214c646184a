using System.Collections;
using System.ComponentModel;
using System.Globalization;
using System.Reflection;
using HexKnockout.Framework.Logging;
using Microsoft.Extensions.Configuration;

namespace HexKnockout.Framework.Server;

/// <summary>
/// Deployment settings of server components: an optional "orv.settings.json" in the working
/// directory, overridden by environment variables prefixed "ORV_" (sections joined by "__", as in
/// ORV_AuthModule__EnableGuestLogin=false). A component's settings are its public fields and
/// settable properties; <see cref="Apply"/> overwrites the defaults of those that are configured.
/// </summary>
public static class OrvSettings
{
    public const string FileName = "orv.settings.json";
    public const string EnvironmentPrefix = "ORV_";

    private static readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvSettings));
    private static IConfiguration? _configuration;

    /// <summary>The configuration in force, read on first use.</summary>
    public static IConfiguration Configuration
    {
        get => _configuration ??= Load(Directory.GetCurrentDirectory());
        set => _configuration = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Reads the settings file of <paramref name="folder"/> (if any) and the environment.</summary>
    public static IConfiguration Load(string folder)
    {
        var builder = new ConfigurationBuilder();
        var file = Path.Combine(folder, FileName);
        if (File.Exists(file))
        {
            try
            {
                // Parse it once here so a broken file is reported by name instead of failing later.
                builder.AddConfiguration(new ConfigurationBuilder().AddJsonFile(file, optional: true).Build());
            }
            catch (Exception ex) when (ex is InvalidDataException or FormatException or IOException)
            {
                _logger.Error($"Ignoring {file}: it is not valid JSON ({ex.Message})");
            }
        }

        builder.AddEnvironmentVariables(EnvironmentPrefix);
        return builder.Build();
    }

    /// <summary>
    /// Sets every configured public field or property of <paramref name="target"/> from the section
    /// named <paramref name="section"/> (the target's type name by default). A value that cannot be
    /// converted is logged and the default stays.
    /// </summary>
    public static void Apply(object target, string? section = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        var config = Configuration.GetSection(section ?? target.GetType().Name);
        if (!config.Exists())
            return;
        Bind(target, config);
    }

    private static void Bind(object target, IConfigurationSection config)
    {
        foreach (var member in target.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            var (type, setter) = member switch
            {
                FieldInfo { IsInitOnly: false, IsLiteral: false } f => (f.FieldType, (Action<object?>)(v => f.SetValue(target, v))),
                PropertyInfo { CanWrite: true } p when p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic
                    => (p.PropertyType, v => p.SetValue(target, v)),
                _ => (null, null),
            };
            if (type == null || setter == null)
                continue;

            var child = config.GetSection(member.Name);
            if (!child.Exists())
                continue;

            try
            {
                setter(Convert(type, child));
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or NotSupportedException or ArgumentException or OverflowException)
            {
                _logger.Error($"Setting {child.Path} has an invalid value for {type.Name}; keeping the default ({ex.Message})");
            }
        }
    }

    private static object? Convert(Type type, IConfigurationSection section)
    {
        if (type == typeof(string))
            return section.Value;

        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (section.Value != null && (underlying.IsPrimitive || underlying.IsEnum || underlying == typeof(decimal)
            || underlying == typeof(TimeSpan)))
        {
            var converter = TypeDescriptor.GetConverter(underlying);
            return converter.ConvertFromString(null, CultureInfo.InvariantCulture, section.Value)
                ?? throw new FormatException($"'{section.Value}' is not a {underlying.Name}");
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var itemType = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in section.GetChildren())
                list.Add(Convert(itemType, item));
            return list;
        }

        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var value = Activator.CreateInstance(type)!;
            Bind(value, section);
            return value;
        }

        throw new NotSupportedException($"settings of type {type.Name} cannot be configured");
    }
}
