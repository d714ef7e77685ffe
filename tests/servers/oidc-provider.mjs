// An OpenID provider on loopback for the sign-in tests: one native client, and a sign-in page
// that approves at once as the account named by login_hint ("deny" refuses, as a player who
// closes the page would). Started as: node oidc-provider.mjs PORT CLIENT_ID
import http from 'node:http';
import { generateKeyPairSync } from 'node:crypto';
import Provider from 'oidc-provider';

const port = Number(process.argv[2]);
const clientId = process.argv[3];
const issuer = `http://127.0.0.1:${port}`;

// Fresh keys each start: the game must read them from the provider's published key set.
const { privateKey } = generateKeyPairSync('rsa', { modulusLength: 2048 });
const signingKey = { ...privateKey.export({ format: 'jwk' }), kid: 'test-key', use: 'sig', alg: 'RS256' };

const provider = new Provider(issuer, {
  clients: [{
    client_id: clientId,
    application_type: 'native',
    token_endpoint_auth_method: 'none',
    grant_types: ['authorization_code'],
    response_types: ['code'],
    redirect_uris: ['http://127.0.0.1/callback'],
  }],
  jwks: { keys: [signingKey] },
  cookies: { keys: ['velmora-test-cookie-key'] },
  pkce: { required: () => true },
  claims: { openid: ['sub'], profile: ['name'], email: ['email'] },
  // The ID token itself carries the name and address, as the back end reads them from it.
  conformIdTokenClaims: false,
  features: { devInteractions: { enabled: false } },
  interactions: { url: (ctx, interaction) => `/interaction/${interaction.uid}` },
  findAccount: async (ctx, sub) => ({
    accountId: sub,
    claims: async () => ({ sub, name: `Player ${sub}`, email: `${sub}@players.test` }),
  }),
});

async function approve(req, res) {
  const details = await provider.interactionDetails(req, res);
  const hint = details.params.login_hint || 'player';
  if (hint === 'deny') {
    return provider.interactionFinished(req, res, { error: 'access_denied', error_description: 'the player closed the sign-in page' }, { mergeWithLastSubmission: false });
  }
  if (details.prompt.name === 'login') {
    return provider.interactionFinished(req, res, { login: { accountId: hint } }, { mergeWithLastSubmission: false });
  }
  const grant = details.grantId ? await provider.Grant.find(details.grantId) : new provider.Grant({ accountId: details.session.accountId, clientId: details.params.client_id });
  if (details.prompt.details.missingOIDCScope) grant.addOIDCScope(details.prompt.details.missingOIDCScope.join(' '));
  if (details.prompt.details.missingOIDCClaims) grant.addOIDCClaims(details.prompt.details.missingOIDCClaims);
  const grantId = await grant.save();
  return provider.interactionFinished(req, res, { consent: { grantId } }, { mergeWithLastSubmission: true });
}

const callback = provider.callback();
http.createServer((req, res) => {
  if (req.url.startsWith('/interaction/')) {
    approve(req, res).catch((e) => { res.statusCode = 500; res.end(String(e)); });
  } else {
    callback(req, res);
  }
}).listen(port, '127.0.0.1', () => console.log(`OpenID provider ready at ${issuer}`));
