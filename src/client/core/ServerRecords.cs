using Korvine.Engine;

namespace Korvine.Client.Core;

// Typed forms of account replies and requests. The screens read their replies as loose trees, so these stay
// declared for callers that want a record: members missing from the JSON keep their defaults, as in WebResponse.

/// <summary>A player's account as the server lists it.</summary>
public class UserDetails
{
    public Data? data;

    public class Data
    {
        public string? _id, name, username, email, mobileno, profilepic, referral_code;
        public long numeric_id;
        public UserWalletObject? wallet;
    }
}

/// <summary>The two balances of a player.</summary>
public class UserWalletObject
{
    public float main_wallet, win_wallet;
}

/// <summary>The answer to a code check: the verified player.</summary>
public class VerifyOtpResponse : WebResponse
{
    public VerifyOtpData? data;

    public class VerifyOtpData
    {
        public string? _id, name, username, email;
    }

    public string GetUserId() => data?._id ?? "";
    public string GetName() => data?.name ?? "";
    public string GetUsername() => data?.username ?? "";
    public string GetEmail() => data?.email ?? "";
}

/// <summary>The answer to a login: the token of the session that waits for its code.</summary>
public class LoginResponse : WebResponse
{
    public LoginData? data;

    public class LoginData
    {
        public string? token;
    }

    public string GetToken() => data?.token ?? "";
}

/// <summary>A login request's fields.</summary>
public class LoginObject
{
    public string? mobile_no, device_id, platform;
}

/// <summary>A sign-up request's fields.</summary>
public class SignUpObject
{
    public string? name, username, email, mobile_no, referral_code, device_id, platform;
}

/// <summary>A bare answer: its status and message.</summary>
public class WebServiceBack
{
    public int status;
    public string? message;
}

/// <summary>A reply's status, message and the text of its data.</summary>
public class RTOBJ
{
    public int status;
    public string? message, data;
}

/// <summary>Players listed as friends.</summary>
public class FriendList
{
    public List<UserDetails.Data> friends = [];
}

/// <summary>A scene component with nothing to do; kept so a scene can carry it.</summary>
public sealed class WbsScTest : Component { }

/// <summary>A scene component with nothing to do; kept so a scene can carry it.</summary>
public sealed class SerlizeClasses : Component { }
