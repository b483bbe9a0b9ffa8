namespace Trivo.Server.OperatorConsole;

using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

/// <summary>
/// The keys that seal the console's session and anti-forgery cookies, kept in the database so every
/// instance on it accepts the others' sessions and a restart keeps operators signed in. Each key is
/// stored sealed with AES-GCM under a wrapping key that is not in the database.
/// </summary>
public sealed class ConsoleKeyRing(ConsoleStore store, byte[] wrappingKey) : IXmlRepository
{
    private const int NonceBytes = 12, TagBytes = 16;

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        var list = new List<XElement>();
        foreach (var sealedText in store.KeysAsync(CancellationToken.None).GetAwaiter().GetResult())
        {
            // A key sealed under another wrapping key (the setting changed) cannot be opened; it is
            // left out and a new one made, which signs the operators out once.
            if (Open(sealedText) is { } xml) list.Add(XElement.Parse(xml));
        }
        return list;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        string name = element.Attribute("id")?.Value ?? friendlyName;
        store.AddKeyAsync(name, Seal(element.ToString(SaveOptions.DisableFormatting)), CancellationToken.None).GetAwaiter().GetResult();
    }

    private string Seal(string xml)
    {
        byte[] plain = Encoding.UTF8.GetBytes(xml);
        byte[] output = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = output.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(wrappingKey, TagBytes);
        aes.Encrypt(nonce, plain, output.AsSpan(NonceBytes + TagBytes), output.AsSpan(NonceBytes, TagBytes));
        return Convert.ToBase64String(output);
    }

    private string? Open(string sealedText)
    {
        try
        {
            byte[] input = Convert.FromBase64String(sealedText);
            if (input.Length < NonceBytes + TagBytes) return null;
            byte[] plain = new byte[input.Length - NonceBytes - TagBytes];
            using var aes = new AesGcm(wrappingKey, TagBytes);
            aes.Decrypt(input.AsSpan(0, NonceBytes), input.AsSpan(NonceBytes + TagBytes), input.AsSpan(NonceBytes, TagBytes), plain);
            return Encoding.UTF8.GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }
}
