<svg xmlns="http://www.w3.org/2000/svg" width="540" height="720" viewBox="0 0 540 720">
<!-- the same lipstick on the open laughing mouth (face/mouth_laugh): upper lip and the rim of the lower lip -->
<defs><linearGradient id="lu" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="{{light}}"/><stop offset="1" stop-color="{{main}}"/></linearGradient></defs>
<path d="M 231 404 C 234 432 248 454 270 454 C 292 454 306 432 309 404" fill="none" stroke="{{deep}}" stroke-width="7.5" stroke-linecap="round"/>
<path d="M 231 404 C 234 432 248 453 270 453 C 292 453 306 432 309 404" fill="none" stroke="{{main}}" stroke-width="5" stroke-linecap="round"/>
<path d="M 228 400 C 243 392.5 258 391.5 270 395.5 C 282 391.5 297 392.5 312 400 C 290 409 250 409 228 400 Z" fill="url(#lu)" stroke="{{deep}}" stroke-width="1.8" stroke-linejoin="round"/>
<g opacity="{{gloss}}"><path d="M 254 450 C 260 452 268 452.5 274 451.5" fill="none" stroke="#FFFFFF" stroke-width="2.2" stroke-linecap="round" opacity="0.9"/><ellipse cx="250" cy="398" rx="4" ry="1.4" fill="#FFFFFF" opacity="0.8"/></g>
<g fill="{{glitter}}" opacity="{{shimmer}}"><circle cx="244" cy="398" r="1"/><circle cx="258" cy="399" r="1.2"/><circle cx="284" cy="399" r="1"/><circle cx="296" cy="398" r="1.2"/><circle cx="262" cy="453" r="1"/><circle cx="280" cy="452" r="1.1"/><circle cx="240" cy="430" r="0.9"/><circle cx="302" cy="426" r="0.9"/></g>
</svg>
