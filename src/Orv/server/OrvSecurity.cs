using System.Security.Cryptography;
using System.Text;
using HexKnockout.Framework.Logging;
using HexKnockout.Framework.Net;

namespace HexKnockout.Framework.Server;

/// <summary>
/// The secure-channel API of the process: the per-connection shared secret agreed with the master,
/// the symmetric cipher keyed from such a secret, salted password hashes and permission requests.
/// Its settings (<see cref="Salt"/>, <see cref="RsaKeySize"/>) come from the "OrvSecurity" section
/// of the deployment's configuration.
/// </summary>
public sealed partial class OrvSecurity : OrvBaseClient
{
    public const int SALT_BYTE_SIZE = 24;
    public const int HASH_BYTE_SIZE = 24;
    public const int PBKDF2_ITERATIONS = 1000;
    public const int ITERATION_INDEX = 0;
    public const int SALT_INDEX = 1;
    public const int PBKDF2_INDEX = 2;

    private const string DefaultSalt = "HexKnockoutV20";

    private readonly VyLogger _logger = LogManager.GetLogger(nameof(OrvSecurity));
    private readonly Dictionary<IClientSocket, EncryptionData> _encryptionData = new();
    private string _saltText = DefaultSalt;
    private byte[] _salt = Encoding.ASCII.GetBytes(DefaultSalt);

    public OrvSecurity(IClientSocket connection)
        : base(connection)
    {
        OrvSettings.Apply(this);
    }

    /// <summary>Raised after a permission request succeeded.</summary>
    public event Action? PermissionsLevelChanged;

    /// <summary>
    /// Bits of the throw-away RSA key a client makes per connection. 2048 by default: a 512-bit key
    /// can be factored cheaply, and the master takes 512 to 4096 bits.
    /// </summary>
    public int RsaKeySize { get; set; } = 2048;

    /// <summary>
    /// Makes a connection's key pair of the given bits and hands it to the callback on the main
    /// thread; <see cref="MakeKeyPairOnWorker"/> unless replaced (tests make it at once).
    /// </summary>
    public Action<int, Action<RSA>> KeyPairMaker { get; set; } = MakeKeyPairOnWorker;

    /// <summary>
    /// The salt of the cipher's key derivation, ASCII letters and digits; every process of one
    /// deployment must use the same text.
    /// </summary>
    public string Salt
    {
        get => _saltText;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length == 0 || !value.All(char.IsAsciiLetterOrDigit))
                throw new ArgumentException("The salt must be ASCII letters and digits only", nameof(value));
            _saltText = value;
            _salt = Encoding.ASCII.GetBytes(value);
            _derivedKeys.Clear();
        }
    }

    /// <summary>0 until a permission request succeeds; a disconnect does not reset it.</summary>
    public int CurrentPermissionLevel { get; private set; }
}
