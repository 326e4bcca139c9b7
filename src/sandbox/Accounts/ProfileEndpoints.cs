/*
 * Handles one request that may change several profile fields at once. Update first parses and
 * checks each field that was sent, answering on the first bad one before the database is touched.
 * It then applies the changes in one write, reads the player again and replies with the stored
 * values.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvine.Sandbox;

/// <summary>The player's own edits: name, e-mail, avatar and the notification switch, in any combination.</summary>
sealed partial class ProfileEndpoints(Database database, Accounts accounts) : IEndpoints
{
    public void Map(IEndpointRouteBuilder routes) => routes.MapSignedIn("profile_update", Update);

    IResult Update(FormRequest request, Session session)
    {
        // Null means "not sent" for these four, and such a field keeps its stored value.
        string? name = null, email = null;
        int? avatar = null;
        bool? push = null;

        if (request["name"] is { } nameText)
        {
            // A name that was sent but is blank goes to the check as empty text; it is not treated
            // as missing.
            name = nameText.Trim();
            if (!Fields.IsName(name))
                return Reply.Fail("Please enter a valid name");
        }
        if (request["email"] is { } emailText)
        {
            email = emailText.Trim().ToLowerInvariant();
            if (!Fields.IsEmail(email))
                return Reply.Fail("Please enter a valid email address");
        }
        // The assignment inside the condition keeps the parsed number. A link was sent, so null
        // here means that it is not one of our avatars.
        if (request["avatar"] is { } avatarLink && (avatar = Avatars.Parse(avatarLink)) is null)
            return Reply.Fail("Please choose one of the avatars");
        if (request["push_status"] is { } pushText)
        {
            // Accepts "true" and "false" in any case; "1" or "on" is refused.
            if (!bool.TryParse(pushText, out var on))
                return Reply.Fail("Invalid notification setting");
            push = on;
        }
        if (name is null && email is null && avatar is null && push is null)
            return Reply.Fail("Nothing to update");

        return database.Write(db =>
        {
            var user = accounts.Find(db, session.UserId)!;
            // Needs the database, so it cannot join the checks above; it stands before the first
            // UPDATE so that a refusal changes nothing. Sending one's own address again skips it.
            if (email is not null && email != user.Email && accounts.EmailTaken(db, email, user.Id))
                return Reply.Fail("This email is already in use");

            // The name a player types is both the one shown at tables and the one a payout is made out to.
            if (name is not null)
                db.Exec("UPDATE users SET username = $name, full_name = $name, name_valid = $valid WHERE id = $id",
                    ("$name", name), ("$valid", FullNamePattern().IsMatch(name) ? 1 : 0), ("$id", user.Id));
            // A new address has not been proved, so its verified flag is cleared; sending the
            // current address again keeps the flag.
            if (email is not null && email != user.Email)
                db.Exec("UPDATE users SET email = $email, email_verified = 0 WHERE id = $id", ("$email", email), ("$id", user.Id));
            if (avatar is not null)
                db.Exec("UPDATE users SET avatar = $avatar WHERE id = $id", ("$avatar", avatar), ("$id", user.Id));
            if (push is not null)
                db.Exec("UPDATE users SET push_on = $push WHERE id = $id", ("$push", push.Value ? 1 : 0), ("$id", user.Id));

            // The record read earlier is a copy from before the updates, so the reply needs a
            // fresh one, including the new name_valid.
            user = accounts.Find(db, user.Id)!;
            return Reply.Ok("Profile updated successfully", new JsonObject
            {
                ["isNameValid"] = user.NameValid,
                ["name"] = user.FullName,
                ["isAddressValid"] = false,
                ["username"] = user.Username,
                ["email"] = user.Email,
                ["profilepic"] = Avatars.Link(request.BaseUrl, user.Avatar),
                ["push_status"] = user.PushOn,
            });
        });
    }

    // A name a payout can be made out to: letters, with spaces and dots between words.
    [GeneratedRegex(@"^\p{L}+(?:[ .]+\p{L}+)*\.?$")]
    private static partial Regex FullNamePattern();
}
